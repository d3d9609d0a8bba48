namespace Sprinter.Engine.Timing;

public enum AsyncStatus { None, Succeeded, Failed }

/// <summary>The promise of a result on a later step. Routines can yield it; <see cref="Completed"/> runs on the main thread.</summary>
public class AsyncHandle<T> : IAsyncWait where T : class
{
    Action<AsyncHandle<T>>? m_Completed;

    public bool isDone { get; private set; }
    public AsyncStatus status { get; private set; }
    public T? result { get; private set; }
    public string? error { get; private set; }

    /// <summary>Runs once when done; at once if already done.</summary>
    public event Action<AsyncHandle<T>> Completed
    {
        add { if (isDone) value(this); else m_Completed += value; }
        remove => m_Completed -= value;
    }

    // Asked for again by the one who holds it (a request used over and over).
    internal void Rearm()
    {
        if (!isDone) throw new InvalidOperationException("A handle still waiting cannot be asked for again.");
        isDone = false;
        status = AsyncStatus.None;
        result = null;
        error = null;
        m_Completed = null;
    }

    public void Succeed(T? value) => Finish(value, AsyncStatus.Succeeded, null);
    public void Fail(string message) => Finish(null, AsyncStatus.Failed, message);

    void Finish(T? value, AsyncStatus s, string? message)
    {
        if (isDone) return;
        result = value;
        status = s;
        error = message;
        isDone = true;
        var callbacks = m_Completed;
        m_Completed = null;
        callbacks?.Invoke(this);
    }
}
