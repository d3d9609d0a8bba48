using Sprinter.Engine.Platform;
using Sprinter.Engine.Timing;

namespace Sprinter.Data;

/// <summary>
/// Writes a profile's saves off the game's step, one at a time and in order: the record is taken on
/// the step, then a worker writes it with the same steps as any save. A save asked for while one
/// is being written waits its turn; if several wait, only the newest is written, since it holds
/// everything the others did. A save on the step (<see cref="Wait"/> first) never overtakes them.
/// </summary>
sealed class BackgroundSave
{
    readonly object m_Lock = new();
    byte[]? m_Next;
    bool m_Writing;

    /// <summary>Queues <paramref name="bytes"/> for <paramref name="path"/>; a failure is handed to <paramref name="failed"/> on the game's thread.</summary>
    public void Queue(string path, byte[] bytes, ISaveStorage storage, Action<string>? beforeReplace, Action<string> failed)
    {
        // The worker has no world of its own, so what it needs is taken here, on the game's thread.
        var main = MainThread.current;
        lock (m_Lock)
        {
            m_Next = bytes;
            if (m_Writing) return; // the running worker takes it when it is done
            m_Writing = true;
        }
        _ = Task.Run(() => Drain(path, storage, beforeReplace, main, failed));
    }

    void Drain(string path, ISaveStorage storage, Action<string>? beforeReplace, MainThread main, Action<string> failed)
    {
        while (true)
        {
            byte[]? bytes;
            lock (m_Lock)
            {
                bytes = m_Next;
                m_Next = null;
                if (bytes is null)
                {
                    m_Writing = false;
                    Monitor.PulseAll(m_Lock);
                    return;
                }
            }
            string? reason;
            try { reason = SaveFile.WriteAtomic(path, bytes, "the profile", storage, beforeReplace); }
            catch (Exception e)
            {
                // Anything the save's own steps do not turn into a reason must still free the waiters.
                reason = e.Message;
                Log.Error($"Unable to save the profile to {path}: {e}");
            }
            if (reason is not null) main.Post(() => failed(reason));
        }
    }

    /// <summary>
    /// Lets the queued save go (the caller is about to write a newer one, or read the file) and waits
    /// for the one being written.
    /// </summary>
    public void Wait(bool dropQueued)
    {
        lock (m_Lock)
        {
            if (dropQueued) m_Next = null;
            // Only ever waits out one write of a small file, and only when a rank-up's save is still going.
            while (m_Writing) Monitor.Wait(m_Lock);
        }
    }
}
