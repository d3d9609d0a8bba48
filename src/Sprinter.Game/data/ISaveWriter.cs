namespace Sprinter.Data;

/// <summary>A file being written: the bytes, the flush to the system, and the sync to the disk are separate steps.</summary>
public interface ISaveWriter : IDisposable
{
    void Write(byte[] bytes);
    void Flush();
    void Sync();
}
