using System.Runtime.InteropServices;

namespace Sprinter.Data;

/// <summary>The real file system.</summary>
public sealed class DiskSaveStorage : ISaveStorage
{
    public static readonly DiskSaveStorage instance = new();

    public bool Exists(string path) => File.Exists(path);
    public long Length(string path) => new FileInfo(path).Length;
    public DateTime LastWriteUtc(string path) => File.GetLastWriteTimeUtc(path);
    public byte[] ReadAll(string path) => File.ReadAllBytes(path);
    public ISaveWriter Create(string path) => new Writer(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None));
    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Delete(string path) => File.Delete(path);

    public void SyncFolder(string folder)
    {
        // Windows commits a rename with its journal and has no way to sync a folder; elsewhere the
        // folder itself is opened and synced, or a power cut can undo the rename.
        if (OperatingSystem.IsWindows()) return;
        int fd = open(folder, 0);
        if (fd < 0) throw new IOException($"cannot open the folder {folder} to sync it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0) throw new IOException($"cannot sync the folder {folder} (error {Marshal.GetLastPInvokeError()})");
        }
        finally { _ = close(fd); }
    }

    // Text goes to the C library as UTF-8 on every platform but Windows, which never calls these.
    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);

    sealed class Writer(FileStream stream) : ISaveWriter
    {
        public void Write(byte[] bytes) => stream.Write(bytes);
        public void Flush() => stream.Flush(flushToDisk: false);
        public void Sync() => stream.Flush(flushToDisk: true);
        public void Dispose() => stream.Dispose();
    }
}
