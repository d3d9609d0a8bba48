using Sprinter.Data;

namespace Sprinter.Game.Tests.Data;

/// <summary>
/// A file system in memory that keeps apart what is on the disk for good (synced data, folder
/// entries as of the last folder sync) and what only the running system sees, so a test can cut
/// the power at any step; it can also be full, read-only, or refuse to open a file.
/// </summary>
sealed class MemoryStorage : ISaveStorage
{
    sealed class Node
    {
        public byte[] data = [];
        public byte[] synced = [];
        public long written;
    }

    /// <summary>A power cut or a kill: not an I/O error, so nothing in the game catches it.</summary>
    public sealed class Crash : Exception;

    Dictionary<string, Node> m_Entries = new();
    Dictionary<string, Node> m_SyncedEntries = new();
    /// <summary>Folder changes since the last folder sync, in order; a power cut keeps some first part of them.</summary>
    readonly List<Action<Dictionary<string, Node>>> m_Pending = new();
    long m_Clock;

    public long capacity = long.MaxValue;
    public bool readOnly;
    public readonly HashSet<string> unreadable = new();
    public Func<string, string, bool>? refuseMove;
    /// <summary>Steps taken that change something; when it reaches <see cref="crashAtStep"/>, that step crashes instead.</summary>
    public int steps;
    public int crashAtStep = int.MaxValue;
    public readonly List<string> log = new();

    public int pendingFolderChanges => m_Pending.Count;

    void Step(string what)
    {
        steps++;
        log.Add(what);
        if (steps == crashAtStep) throw new Crash();
    }

    void Writable()
    {
        if (readOnly) throw new IOException("Read-only file system") { HResult = 30 };
    }

    Node Get(string path) => m_Entries.TryGetValue(path, out var n) ? n : throw new FileNotFoundException("No such file", path);

    public bool Exists(string path) => m_Entries.ContainsKey(path);

    public long Length(string path)
    {
        if (unreadable.Contains(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return Get(path).data.Length;
    }

    public DateTime LastWriteUtc(string path) => new(Get(path).written + DateTime.UnixEpoch.Ticks, DateTimeKind.Utc);

    public byte[] ReadAll(string path)
    {
        if (unreadable.Contains(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return (byte[])Get(path).data.Clone();
    }

    public ISaveWriter Create(string path)
    {
        Writable();
        Step("create " + Path.GetFileName(path));
        var node = new Node { written = ++m_Clock };
        m_Entries[path] = node;
        m_Pending.Add(d => d[path] = node);
        return new Writer(this, node, path);
    }

    public void Move(string from, string to)
    {
        Writable();
        if (refuseMove?.Invoke(from, to) == true) throw new IOException($"cannot move {from}");
        Step($"move {Path.GetFileName(from)} {Path.GetFileName(to)}");
        var node = Get(from);
        m_Entries.Remove(from);
        m_Entries[to] = node;
        m_Pending.Add(d =>
        {
            if (!d.Remove(from, out var n)) return;
            d[to] = n;
        });
    }

    public void Delete(string path)
    {
        Writable();
        Step("delete " + Path.GetFileName(path));
        m_Entries.Remove(path);
        m_Pending.Add(d => d.Remove(path));
    }

    public void SyncFolder(string folder)
    {
        Step("sync folder");
        m_SyncedEntries = new Dictionary<string, Node>(m_Entries);
        m_Pending.Clear();
    }

    long used => m_Entries.Values.Sum(n => (long)n.data.Length);

    /// <summary>What a restart finds after the power went: synced data only, and the first <paramref name="keptFolderChanges"/> folder changes.</summary>
    public MemoryStorage AfterPowerCut(int keptFolderChanges)
    {
        var entries = new Dictionary<string, Node>(m_SyncedEntries);
        for (int i = 0; i < keptFolderChanges; i++) m_Pending[i](entries);
        var after = new MemoryStorage { m_Clock = m_Clock };
        foreach (var (name, node) in entries)
        {
            var copy = new Node { data = node.synced, synced = node.synced, written = node.written };
            after.m_Entries[name] = copy;
            after.m_SyncedEntries[name] = copy;
        }
        return after;
    }

    /// <summary>What a restart finds after the process alone was killed: everything the system had.</summary>
    public MemoryStorage AfterKill()
    {
        var after = new MemoryStorage { m_Clock = m_Clock };
        foreach (var (name, node) in m_Entries) after.m_Entries[name] = new Node { data = node.data, synced = node.data, written = node.written };
        after.m_SyncedEntries = new Dictionary<string, Node>(after.m_Entries);
        return after;
    }

    public IEnumerable<string> names => m_Entries.Keys.Select(Path.GetFileName)!;

    sealed class Writer(MemoryStorage fs, Node node, string path) : ISaveWriter
    {
        public void Write(byte[] bytes)
        {
            fs.Writable();
            if (fs.used + bytes.Length > fs.capacity) throw new IOException($"No space left on device : '{path}'") { HResult = 28 };
            fs.Step("write " + Path.GetFileName(path));
            node.data = [.. node.data, .. bytes];
            node.written = ++fs.m_Clock;
        }

        public void Flush() => fs.Step("flush " + Path.GetFileName(path));

        public void Sync()
        {
            fs.Step("sync " + Path.GetFileName(path));
            node.synced = node.data;
        }

        public void Dispose() { }
    }
}
