/*
 * Tests the order and the failure of saves written in the background, against a MemoryStorage
 * instead of the real disk. The beforeSaveReplace hook blocks a save on a gate, which lets a test
 * queue more saves behind it at a known moment. PlayerData.WaitForSaves must come before the
 * result is read, since the writing goes on beside the test.
 */
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Hosting;

namespace Sprinter.Game.Tests.Data;

/// <summary>Saves written off the step: one at a time, the newest last, failures told on the game's thread.</summary>
public sealed class BackgroundSaveTests : ProfileFixture
{
    int CoinsOnDisk()
    {
        Assert.Equal(SaveFile.ReadOutcome.Read, SaveFile.TryLoad(savePath, out var p, out _, out _));
        return p.coins;
    }

    [Fact]
    public void Saves_asked_for_while_one_is_written_wait_their_turn_and_only_the_newest_is_written()
    {
        var fs = new MemoryStorage();
        GameBoot.options.saveStorage = fs;
        var p = CreateProfile();
        using var gate = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        // The hook is set after CreateProfile, which writes a file of its own, so that save is not
        // counted. The peak of writing, kept in most, shows whether two saves ever overlapped.
        int writing = 0, most = 0, written = 0;
        GameBoot.options.beforeSaveReplace = _ =>
        {
            started.Set();
            most = Math.Max(most, Interlocked.Increment(ref writing));
            gate.Wait(TimeSpan.FromSeconds(10));
            Interlocked.Decrement(ref writing);
            Interlocked.Increment(ref written);
        };

        p.coins = 1;
        p.SaveInBackground();
        // The first save must be inside the hook before more are asked for; otherwise it could
        // still be replaced in the queue. As it is, 1 is being written, 2 waits and is replaced by
        // 3, so two saves are written.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        p.coins = 2;
        p.SaveInBackground();
        p.coins = 3;
        p.SaveInBackground();
        p.coins = 4; // changed after the last save was asked for: not in any of them
        gate.Set();
        PlayerData.WaitForSaves();

        Assert.Equal(3, CoinsOnDisk());
        Assert.Equal(1, most);
        Assert.Equal(2, written);
        Assert.False(fs.Exists(SaveFile.TempPath(savePath)));
    }

    [Fact]
    public void A_save_on_the_step_is_never_overtaken_by_one_still_queued()
    {
        GameBoot.options.saveStorage = new MemoryStorage();
        var p = CreateProfile();
        using var gate = new ManualResetEventSlim(false);
        GameBoot.options.beforeSaveReplace = _ => gate.Wait(TimeSpan.FromSeconds(10));
        p.coins = 10;
        p.SaveInBackground();
        p.coins = 20;
        p.SaveInBackground(); // queued behind the first
        // Clearing the hook and opening the gate lets the queue run while Save is called; however
        // the threads interleave, 30 must be what stays on disk.
        GameBoot.options.beforeSaveReplace = null;
        gate.Set();
        p.coins = 30;
        p.Save();
        PlayerData.WaitForSaves();

        Assert.Equal(30, CoinsOnDisk());
    }

    [Fact]
    public void A_background_save_that_fails_leaves_the_old_file_and_tells_the_player_on_the_next_step()
    {
        var fs = new MemoryStorage();
        GameBoot.options.saveStorage = fs;
        var p = CreateProfile();
        p.coins = 5;
        p.Save();
        fs.readOnly = true;
        p.coins = 6;
        p.SaveInBackground();
        PlayerData.WaitForSaves();
        // The failure is known by now but not yet posted: notices come out on the game's own step.
        Assert.Empty(Notices.posted);

        host.Step();

        Assert.Equal(["Your progress could not be saved: the data folder is read-only."], Notices.posted);
        Assert.Equal(5, CoinsOnDisk());
    }
}
