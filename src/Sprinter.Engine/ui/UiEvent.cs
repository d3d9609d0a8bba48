namespace Sprinter.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a click, an edit). Adding and removing copy the list, so
/// listeners may change it while it is being called and calling it allocates nothing.
/// </summary>
public sealed class UiEvent
{
    Action[] m_Listeners = Array.Empty<Action>();

    public int listenerCount => m_Listeners.Length;

    public void AddListener(Action listener)
    {
        var next = new Action[m_Listeners.Length + 1];
        m_Listeners.CopyTo(next, 0);
        next[^1] = listener;
        m_Listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(m_Listeners, listener);
        if (i < 0) return;
        var next = new Action[m_Listeners.Length - 1];
        Array.Copy(m_Listeners, 0, next, 0, i);
        Array.Copy(m_Listeners, i + 1, next, i, next.Length - i);
        m_Listeners = next;
    }

    public void RemoveAllListeners() => m_Listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var listeners = m_Listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }

    /// <summary>A separate list with the same listeners, for a copied widget.</summary>
    public UiEvent Copy() => new() { m_Listeners = m_Listeners };
}

/// <summary>A list of listeners that take a value (a slider's value, an edited text).</summary>
public sealed class UiEvent<T>
{
    Action<T>[] m_Listeners = Array.Empty<Action<T>>();

    public int listenerCount => m_Listeners.Length;

    public void AddListener(Action<T> listener)
    {
        var next = new Action<T>[m_Listeners.Length + 1];
        m_Listeners.CopyTo(next, 0);
        next[^1] = listener;
        m_Listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(m_Listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[m_Listeners.Length - 1];
        Array.Copy(m_Listeners, 0, next, 0, i);
        Array.Copy(m_Listeners, i + 1, next, i, next.Length - i);
        m_Listeners = next;
    }

    public void RemoveAllListeners() => m_Listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var listeners = m_Listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }

    public UiEvent<T> Copy() => new() { m_Listeners = m_Listeners };
}
