/*
 * Drives saving and loading of the profile through failures, then checks what is left on disk and
 * what the player is told. Most tests put a MemoryStorage into GameBoot.options.saveStorage,
 * create a profile, switch on one fault in the storage and save again. A restart is played as
 * PlayerData.Reset followed by CreateProfile, which loads whatever the storage then holds. The
 * storage is set before the profile is created, so that loading and saving meet the same one. The
 * last two tests work on real folders under dataDir, the final one on a small mounted tmpfs.
 */
using System.Diagnostics;
using Sprinter.Core;
using Sprinter.Data;

namespace Sprinter.Game.Tests.Data;

/// <summary>Saves against a hostile world: power cuts at every step, a full disk, a read-only folder, a file that cannot be opened.</summary>
public sealed class SaveSafetyTests : ProfileFixture
{
    MemoryStorage UseMemory()
    {
        var fs = new MemoryStorage();
        GameBoot.options.saveStorage = fs;
        return fs;
    }

    /// <summary>
    /// Reads the file through SaveFile and not through PlayerData, so the number is the stored one
    /// even when the profile in memory has moved on. A file that does not load fails the calling
    /// test at once.
    /// </summary>
    int CoinsOnDisk(string? path = null)
    {
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryLoad(path ?? savePath, out var p, out _, out var problem));
        _ = problem;
        return p.coins;
    }

    /// <summary>
    /// Goes round SaveFile, so the stored bytes need not form a loadable profile.
    /// </summary>
    void Put(MemoryStorage fs, string path, byte[] bytes)
    {
        using var w = fs.Create(path);
        w.Write(bytes);
        w.Sync();
    }

    [Fact]
    public void A_save_stopped_at_any_step_leaves_the_old_or_the_new_profile_never_neither()
    {
        var stepsSeen = new HashSet<string>();
        // The loop has no upper bound of its own: it ends in the first round whose save needs
        // fewer steps than the crash step. If a save took 5 steps, round 6 would find fs.steps at
        // 5 and stop.
        for (int step = 1; ; step++)
        {
            PlayerData.Reset();
            var fs = UseMemory();
            var p = CreateProfile();
            p.coins = 100;
            // Two full saves come first, so that the interrupted one starts with both a save file
            // (200) and a backup of the one before (100).
            p.Save();
            p.coins = 200;
            p.Save();

            p.coins = 300;
            // The count restarts so that crashAtStep is measured from the first step of the third
            // save, not from the two saves of the setup.
            fs.steps = 0;
            fs.crashAtStep = step;
            try { p.Save(); }
            catch (MemoryStorage.Crash) { }
            if (fs.steps < step)
            {
                // The save went through: a power cut right after it keeps it.
                GameBoot.options.saveStorage = fs.AfterPowerCut(0);
                PlayerData.Reset();
                Assert.Equal(300, CreateProfile().coins);
                break;
            }
            string stoppedAt = fs.log[^1];
            stepsSeen.Add(stoppedAt);

            // The process killed there, or the power cut with any first part of the folder changes on disk.
            var restarts = Enumerable.Range(0, fs.pendingFolderChanges + 1).Select(fs.AfterPowerCut).Append(fs.AfterKill()).ToList();
            // Each possible aftermath is started separately. With 2 pending folder changes there
            // are four: a power cut that kept 0, 1 or 2 of them, and the plain kill.
            foreach (var after in restarts)
            {
                GameBoot.options.saveStorage = after;
                PlayerData.Reset();
                int coins = CreateProfile().coins;
                // 100 coins would mean the restart fell back to the older backup, which counts as
                // a lost save just as a fresh profile does.
                Assert.True(coins is 200 or 300, $"stopped at \"{stoppedAt}\", the restart found {coins} coins in [{string.Join(", ", after.names)}]");
                Assert.DoesNotContain(after.names, n => n.Contains("corrupt"));
            }
        }
        // Superset takes the required steps first and the seen ones second. It proves that the
        // loop really stopped at each of these points; further steps are allowed.
        Assert.Superset(new HashSet<string> { "write save.bin.tmp", "flush save.bin.tmp", "sync save.bin.tmp", "move save.bin.tmp save.bin", "sync folder" }, stepsSeen);
    }

    public static TheoryData<bool> FirstStart => new() { true, false };

    [Theory]
    [MemberData(nameof(FirstStart))]
    public void A_full_disk_keeps_the_old_file_leaves_no_temporary_file_and_tells_the_player_once(bool firstStart)
    {
        var fs = UseMemory();
        // Set before CreateProfile, so that there is no room from the very first write on.
        if (firstStart) fs.capacity = 0;
        var p = CreateProfile();
        if (!firstStart)
        {
            p.coins = 100;
            p.Save();
            // Room for the save and its backup, none for a third copy.
            fs.capacity = 2L * SaveFile.ToBytes(p).Length;
        }
        p.coins = 200;
        p.Save();
        // The second failing save is for the notice check below, where a message posted twice
        // would make the list too long.
        p.Save();

        Assert.DoesNotContain("save.bin.tmp", fs.names);
        if (firstStart) Assert.False(fs.Exists(savePath));
        else Assert.Equal(100, CoinsOnDisk());
        Assert.Equal(["Your progress could not be saved: the disk is full."], Notices.posted);
        // A failed save leaves the profile in memory alone: the player goes on with 200 while the
        // file still says 100.
        Assert.Equal(200, p.coins);
    }

    [Fact]
    public void A_read_only_folder_is_told_at_start_and_its_save_stays_as_it_was()
    {
        var fs = UseMemory();
        var p = CreateProfile();
        p.coins = 100;
        p.Save();
        fs.readOnly = true;

        PlayerData.Reset();
        p = CreateProfile();
        Assert.Equal(100, p.coins);
        Assert.Equal(["Your progress could not be saved: the data folder is read-only."], Notices.posted);
        p.coins = 5;
        p.Save();
        // The save just above fails for the reason already told at the start, so the list must
        // still hold one notice.
        Assert.Single(Notices.posted);
        Assert.Equal(100, CoinsOnDisk());
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_left_alone_the_backup_is_played_and_nothing_is_written()
    {
        var fs = UseMemory();
        var p = CreateProfile();
        p.coins = 100;
        p.Save();
        p.coins = 200;
        p.Save();
        // Copied while the file can still be read, to compare with it once the block is lifted.
        var bytes = fs.ReadAll(savePath);
        fs.unreadable.Add(savePath);

        PlayerData.Reset();
        p = CreateProfile();
        // The 100 comes from the backup, which the second save filled with the first one's
        // profile; the 200 sits in the file that cannot be opened.
        Assert.Equal(100, p.coins);
        Assert.True(p.savingBlocked);
        Assert.Contains(Notices.posted, n => n.StartsWith("Your save file cannot be opened"));
        p.coins = 7;
        p.Save();
        // Starting over is tried as well as saving, since neither may replace a file that might be
        // readable again later.
        PlayerData.NewSave();
        fs.unreadable.Clear();
        Assert.Equal(bytes, fs.ReadAll(savePath));
        // The -1 stands in for a backup that does not load, so the assertion fails instead of
        // comparing an unread profile.
        Assert.Equal(100, SaveFile.TryLoad(SaveFile.BackupPath(savePath), out var bak, out _, out _) == SaveFile.ReadOutcome.Read ? bak.coins : -1);
        Assert.DoesNotContain(fs.names, n => n.Contains("corrupt"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_not_saved_over()
    {
        var fs = UseMemory();
        var damaged = new SaveBytes().I32(20).I32(0).I32(-1).ToArray();
        Put(fs, savePath, damaged);
        // Refuses just the moves whose target name contains "corrupt", so the step that sets the
        // damaged file aside fails while other moves still work.
        fs.refuseMove = (_, to) => to.Contains("corrupt");

        var p = CreateProfile();
        Assert.Equal(["Quickfoot Kid"], p.characters);
        p.coins = 50;
        p.Save();
        Assert.Equal(damaged, fs.ReadAll(savePath));
        Assert.Contains(Notices.posted, n => n.Contains("cannot be moved aside"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_starts_a_game_that_saves_nothing()
    {
        var blocker = Path.Combine(dataDir, "a-file");
        // A plain file is put where a parent folder is needed. No directory can be made beneath
        // it, whatever rights the test runs with.
        File.WriteAllText(blocker, "");
        Device.persistentDataPath = Path.Combine(blocker, "sprinter");
        var p = CreateProfile();
        Assert.Equal(["Quickfoot Kid"], p.characters);
        Assert.True(p.savingBlocked);
        p.coins = 10;
        p.Save();
        Assert.False(Directory.Exists(Path.Combine(blocker, "sprinter")));
        Assert.Contains("cannot be created", Assert.Single(Notices.posted));
    }

    // The real thing, where the tests may make a file system: a tiny one that fills up, then turns read-only.
    [SkippableFact]
    public void On_a_real_full_then_read_only_disk_the_game_and_its_log_go_on()
    {
        var mount = Path.Combine(dataDir, "tiny");
        Directory.CreateDirectory(mount);
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "making a file system needs root on Linux");
        Skip.IfNot(Run("mount", $"-t tmpfs -o size=64k tmpfs {mount}"), "this machine lets no file system be mounted");
        try
        {
            Device.persistentDataPath = mount;
            // The log is put on the same small disk, so that it runs out of room together with the
            // save.
            Log.OpenFile(Path.Combine(mount, "sprinter.log"));
            var p = CreateProfile();
            p.coins = 100;
            p.Save();
            using (var filler = new FileStream(Path.Combine(mount, "filler"), FileMode.Create))
            {
                // Writes blocks until the disk refuses one. Flushing after each block brings the
                // failure up inside the try.
                var block = new byte[4096];
                try { while (true) { filler.Write(block); filler.Flush(); } }
                catch (IOException) { }
            }
            // Passing this loop shows that logging to a full disk does not throw into the game.
            for (int i = 0; i < 200; i++) Log.Info("a line for a disk that is full " + i);
            p.coins = 200;
            p.Save();
            var save = Path.Combine(mount, "save.bin");
            Assert.Equal(100, CoinsOnDisk(save));
            Assert.False(File.Exists(SaveFile.TempPath(save)));
            Assert.Contains("Your progress could not be saved: the disk is full.", Notices.posted);

            // Room is made before the remount, so the next notice can come only from the disk
            // being read-only.
            File.Delete(Path.Combine(mount, "filler"));
            Assert.True(Run("mount", $"-o remount,ro {mount}"));
            PlayerData.Reset();
            Assert.Equal(100, CreateProfile().coins);
            Assert.Contains("Your progress could not be saved: the data folder is read-only.", Notices.posted);
        }
        finally
        {
            // The log must be closed first, since Linux refuses to unmount a file system with
            // files still open on it.
            Log.CloseFile();
            Run("umount", mount);
        }
    }

    /// <summary>
    /// Gives true only for exit code 0. Process.Start throws Win32Exception when the program cannot
    /// be started, so a machine without the command gives false instead of an error.
    /// </summary>
    static bool Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
