namespace Sprinter.Core;

/// <summary>Small list helpers for paths that run during a run.</summary>
static class Lists
{
    /// <summary>
    /// Removes this very object. Unlike <see cref="List{T}.Remove"/> it asks no equality comparer,
    /// whose first use for a type makes one: taking the first power-up of a game would allocate.
    /// </summary>
    public static void RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }
}
