using System.Collections;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.Timing;

/// <summary>
/// A resumable routine on an iterator, owned by a behaviour. It may yield null (next step),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, an <see cref="IAsyncWait"/>, another <see cref="Routine"/>, or a nested iterator.
/// </summary>
public sealed class Routine : IAsyncWait
{
    readonly Stack<IEnumerator> m_Stack = new(2);
    internal Behaviour? owner;
    // Started with no handle given out, so the scheduler may use it again once it is over.
    internal bool m_Reusable;
    internal object? m_Wait;
    internal double m_WaitStart;
    internal int m_ResumeFrame;
    internal bool m_AtEndOfFrame;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        this.owner = owner;
        m_Stack.Push(body);
    }

    public bool isDone { get; private set; }

    internal void Reuse(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        isDone = false;
        m_Stack.Clear();
        m_Stack.Push(body);
        m_Wait = null;
        m_AtEndOfFrame = false;
    }

    public void Stop()
    {
        if (isDone) return;
        isDone = true;
        m_Stack.Clear();
        m_Wait = null;
    }

    internal bool IsReady()
    {
        switch (m_Wait)
        {
            case null: return Time.frameCount >= m_ResumeFrame;
            case WaitForSeconds w: return Time.time - m_WaitStart >= w.seconds - 1e-6;
            case WaitForSecondsRealtime w: return Time.unscaledTime - m_WaitStart >= w.seconds - 1e-6;
            case WaitUntil w: return w.condition();
            case IAsyncWait a: return a.isDone;
            default: return true;
        }
    }

    /// <summary>Runs the iterator up to its next wait. Returns false when finished.</summary>
    internal void Advance()
    {
        while (!isDone)
        {
            var top = m_Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of '{owner?.name}' failed: {e}");
                Stop();
                return;
            }
            if (isDone) return; // stopped from inside
            if (!more)
            {
                m_Stack.Pop();
                if (m_Stack.Count == 0) { Stop(); owner?.ForgetRoutine(this); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { m_Stack.Push(nested); continue; }
            SetWait(y);
            return;
        }
    }

    void SetWait(object? y)
    {
        m_AtEndOfFrame = y is WaitForEndOfFrame;
        m_Wait = m_AtEndOfFrame ? null : y;
        m_ResumeFrame = Time.frameCount + 1;
        m_WaitStart = y is WaitForSecondsRealtime ? Time.unscaledTime : Time.time;
    }
}
