using System.Globalization;
using System.Text;
using Sprinter.Core;
using Sprinter.Engine.Platform;

namespace Sprinter.Data;

/// <summary>
/// <c>save.bin</c> on disk, and the safe ways in and out of it. A save goes to a temporary file that
/// is synced to disk, the old file becomes <c>save.bin.bak</c>, the temporary file is renamed into
/// place and the folder is synced, so a crash or a power cut leaves the old profile or the new one,
/// never neither. Reading checks the seal, every length, count and range before it trusts them, and
/// fills the profile only when the whole record was sound.
/// </summary>
public static class SaveFile
{
    /// <summary>The oldest version that can be read; older files start a new game.</summary>
    public const int k_OldestReadable = 6;
    /// <summary>Far above the largest profile the game can make; a bigger file is damage and is not read at all.</summary>
    public const long k_MaxBytes = 4 * 1024 * 1024;

    public enum ReadOutcome
    {
        Read,
        TooOld,
        /// <summary>The file was read and is damaged.</summary>
        Corrupt,
        /// <summary>The file is there but could not be opened (permissions, a lock); it may be sound.</summary>
        Unreadable,
    }

    /// <summary>Called after the temporary file is on disk and before it replaces the save; a test stops a save there.</summary>
    static Action<string>? beforeReplace => GameBoot.options.beforeSaveReplace;

    /// <summary>The file operations every save and read goes through; a test gives the game a stand-in through its options.</summary>
    public static ISaveStorage storage => GameBoot.options.saveStorage;

    internal static readonly UTF8Encoding encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string TempPath(string path) => path + ".tmp";
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>
    /// Writes the whole profile. Returns null when it is saved, else what stopped it in words for the
    /// player; the previous file is then left as it was and the temporary file removed.
    /// </summary>
    public static string? Write(string path, PlayerData data) => WriteAtomic(path, ToBytes(data), "the profile");

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> all or nothing: a
    /// temporary file synced to the disk, the old file kept as the backup, one rename, the folder
    /// synced. Returns null when done, else what stopped it in words for the player.
    /// </summary>
    public static string? WriteAtomic(string path, byte[] bytes, string what) => WriteAtomic(path, bytes, what, storage, beforeReplace);

    /// <summary>As above with the storage and the test hook taken beforehand: safe off the game's thread, as it reads no world.</summary>
    internal static string? WriteAtomic(string path, byte[] bytes, string what, ISaveStorage storage, Action<string>? beforeReplace)
    {
        var tmp = TempPath(path);
        var bak = BackupPath(path);
        bool oldMoved = false;
        try
        {
            using (var file = storage.Create(tmp))
            {
                file.Write(bytes);
                file.Flush();
                file.Sync();
            }
            beforeReplace?.Invoke(tmp);
            if (storage.Exists(path))
            {
                storage.Move(path, bak);
                oldMoved = true;
            }
            storage.Move(tmp, path);
            oldMoved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (oldMoved) TryMove(storage, bak, path);
            TryDelete(storage, tmp);
            Log.Error($"Unable to save {what} to {path}: {e.Message}");
            return Reason(e);
        }
        SyncFolder(storage, path);
        return null;
    }

    /// <summary>The record exactly as it goes into the file, sealed with its checksum.</summary>
    public static byte[] ToBytes(PlayerData data)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, encoding, leaveOpen: true))
        {
            w.Write(PlayerData.s_Version);
            foreach (var field in ProfileFields.all) field.Write(w, data);
        }
        SaveChecksum.Seal(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> into <paramref name="into"/>. The profile changes
    /// only when the outcome is <see cref="ReadOutcome.Read"/>; the file is never changed.
    /// </summary>
    public static ReadOutcome TryRead(string path, PlayerData into, out int version, out string? problem)
    {
        version = 0;
        byte[] bytes;
        try
        {
            // The size is checked first so that a huge file is never taken into memory.
            long length = storage.Length(path);
            if (length > k_MaxBytes)
            {
                problem = $"the file is {length} bytes, more than a save can be ({k_MaxBytes})";
                return ReadOutcome.Corrupt;
            }
            bytes = storage.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the file cannot be opened: " + e.Message;
            return ReadOutcome.Unreadable;
        }
        return TryRead(bytes, into, out version, out problem);
    }

    /// <summary>Reads a file into a profile of its own, built as a new profile would be; the running profile is not touched.</summary>
    public static ReadOutcome TryLoad(string path, out PlayerData profile, out int version, out string? problem)
    {
        profile = new PlayerData { saveFile = path };
        return TryRead(path, profile, out version, out problem);
    }

    public static ReadOutcome TryLoad(byte[] bytes, out PlayerData profile, out int version, out string? problem)
    {
        profile = new PlayerData();
        return TryRead(bytes, profile, out version, out problem);
    }

    public static ReadOutcome TryRead(byte[] bytes, PlayerData into, out int version, out string? problem)
    {
        version = 0;
        problem = null;
        int length = bytes.Length;
        // Files written before the seal have none and are read as they are.
        if (SaveChecksum.HasSeal(bytes))
        {
            if (!SaveChecksum.IsValid(bytes))
            {
                problem = "its checksum does not match: the file changed after it was written";
                return ReadOutcome.Corrupt;
            }
            length -= SaveChecksum.k_Length;
        }
        var scratch = into.CloneForRead();
        try
        {
            using var r = new SaveReader(bytes, length, encoding);
            version = r.Int32();
            r.version = version;
            if (version <= 0)
            {
                // No build ever wrote these; an all-zero file is one.
                problem = $"version {version} was never written";
                return ReadOutcome.Corrupt;
            }
            if (version < k_OldestReadable)
            {
                problem = $"version {version} is older than {k_OldestReadable}";
                return ReadOutcome.TooOld;
            }
            if (version > PlayerData.s_Version)
            {
                problem = $"version {version} is newer than this game ({PlayerData.s_Version})";
                return ReadOutcome.Corrupt;
            }
            foreach (var field in ProfileFields.all) field.Read(r, scratch);
            // Anything after the record (left by a longer earlier save) is ignored.
        }
        catch (SaveFileException e)
        {
            problem = e.Message;
            return ReadOutcome.Corrupt;
        }
        catch (EndOfStreamException)
        {
            problem = $"the file ends before its last field ({bytes.Length} bytes)";
            return ReadOutcome.Corrupt;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException or IOException)
        {
            problem = "unreadable text: " + e.Message;
            return ReadOutcome.Corrupt;
        }
        into.TakeStoredValues(scratch);
        return ReadOutcome.Read;
    }

    /// <summary>
    /// At start: a temporary file that is complete, sealed and newer than the save is a save that a
    /// crash stopped before its rename, and it is finished; any other one is removed.
    /// </summary>
    public static void RecoverTemp(string path)
    {
        var tmp = TempPath(path);
        try
        {
            if (!storage.Exists(tmp)) return;
            if ((!storage.Exists(path) || storage.LastWriteUtc(tmp) >= storage.LastWriteUtc(path))
                && storage.Length(tmp) <= k_MaxBytes)
            {
                var bytes = storage.ReadAll(tmp);
                if (SaveChecksum.IsValid(bytes) && TryLoad(bytes, out _, out _, out _) == ReadOutcome.Read)
                {
                    if (storage.Exists(path)) storage.Move(path, BackupPath(path));
                    storage.Move(tmp, path);
                    SyncFolder(storage, path);
                    Log.Warning($"A save that was stopped before it replaced {path} was complete; it is used.");
                    return;
                }
            }
            storage.Delete(tmp);
            Log.Info($"Removed {tmp}, left by a save that did not finish.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Unable to tidy up {tmp}: {e.Message}");
        }
    }

    /// <summary>
    /// Why nothing can be written beside the save (a read-only folder), or null. Tried with the
    /// temporary file, which is removed again.
    /// </summary>
    public static string? WriteProblem(string path)
    {
        var tmp = TempPath(path);
        try
        {
            storage.Create(tmp).Dispose();
            storage.Delete(tmp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data folder cannot be written ({e.Message}); progress will not be saved.");
            return Reason(e);
        }
    }

    /// <summary>
    /// Moves the save file aside as <c>save.bin.&lt;tag&gt;-&lt;local time&gt;</c> so nothing is lost
    /// when a new game is written in its place. Returns the new name, or nothing when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, string tag)
    {
        var stamp = Device.now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{tag}-{stamp}";
        try
        {
            if (!storage.Exists(path)) return null;
            for (int i = 2; storage.Exists(target); i++) target = $"{path}.{tag}-{stamp}-{i}";
            storage.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Unable to keep the save file aside as {target}: {e.Message}");
            return null;
        }
    }

    /// <summary>What stopped a write, in words for the player.</summary>
    public static string Reason(Exception e)
    {
        // Unix gives the error number; Windows an HRESULT around its own code.
        int code = e.HResult, win = e.HResult & 0xFFFF;
        bool windows = (e.HResult & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000);
        if (code is 28 or 122 || (windows && win is 0x27 or 0x70)) return "the disk is full";
        if (code == 30 || e is UnauthorizedAccessException) return "the data folder is read-only";
        return e.Message;
    }

    static void SyncFolder(ISaveStorage storage, string path)
    {
        try { storage.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save is in place; only its safety against a power cut in the next seconds is less.
            Log.Warning($"Unable to sync the data folder after saving: {e.Message}");
        }
    }

    static void TryMove(ISaveStorage storage, string from, string to)
    {
        try { storage.Move(from, to); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Unable to put {from} back as {to}: {e.Message}"); }
    }

    static void TryDelete(ISaveStorage storage, string path)
    {
        try { storage.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
