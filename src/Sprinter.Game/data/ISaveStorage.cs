namespace Sprinter.Data;

/// <summary>
/// The file operations a save is made of, one call for each step, so that a test can fail or stop
/// any one of them (a full disk, a read-only folder, a power cut between two steps).
/// </summary>
public interface ISaveStorage
{
    bool Exists(string path);
    long Length(string path);
    DateTime LastWriteUtc(string path);
    byte[] ReadAll(string path);
    /// <summary>Creates the file, or empties it when it is there.</summary>
    ISaveWriter Create(string path);
    /// <summary>Renames in one step, replacing <paramref name="to"/> when it is there.</summary>
    void Move(string from, string to);
    void Delete(string path);
    /// <summary>Makes the folder's entries (a rename) survive a power cut, where the platform allows.</summary>
    void SyncFolder(string folder);
}
