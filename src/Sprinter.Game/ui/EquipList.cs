namespace Sprinter.UI;

/// <summary>How a chooser changes a character's equipped list, for accessories and power-ups alike.</summary>
public static class EquipList
{
    /// <summary>
    /// Puts the choice in place of what the pressed slot held: the old content leaves the list and
    /// the choice joins at its end. With nothing chosen the slot is emptied.
    /// </summary>
    public static void Equip<T>(List<T> used, T selected, T open, T none)
    {
        var same = EqualityComparer<T>.Default;
        if (same.Equals(selected, none))
        {
            used.Remove(open);
            return;
        }
        if (!same.Equals(selected, open)) used.Remove(open);
        if (!used.Contains(selected)) used.Add(selected);
    }
}
