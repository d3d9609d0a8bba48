/*
 * Times four operations on one large profile: encoding and decoding in memory, then saving to and
 * reading from disk. Run builds the profile in a temporary directory, has Fill load it with data,
 * saves it once and passes each operation to Measure. The profile is reached through static state
 * on PlayerData, so that state is reset before the profile is made and again at the end, even when
 * a step throws.
 */
using System.Diagnostics;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Data;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Platform;
using Sprinter.Missions;
using Sprinter.Rewards;

namespace Sprinter.Bench;

/// <summary>Save and load of a large profile: many characters with stats, a full score table, three missions.</summary>
public sealed class SaveBench : IBench
{
    const int k_Characters = 300;
    const int k_Rounds = 200;

    public string name => "save";

    public void Run(TextWriter output)
    {
        // The process id keeps two runs at once apart, since each deletes its directory when done.
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            _ = new HeadlessHost(dir);
            Log.consoleLevel = LogLevel.Error;
            PlayerData.Reset();
            PlayerData.Create();
            var p = PlayerData.instance;
            Fill(p);
            // Saved before measuring because the next line needs the file to exist to get its
            // length.
            p.Save();
            long size = new FileInfo(p.saveFile).Length;
            output.WriteLine($"profile: {k_Characters} characters with stats, {p.highscores.Count} high scores, {p.missions.Count} missions, {size:N0} bytes");

            Measure(output, "encode (memory)", () => SaveFile.ToBytes(p));
            // Encoded once outside the measured action, so the decode figures hold no encoding.
            var bytes = SaveFile.ToBytes(p);
            Measure(output, "decode (memory)", () => SaveFile.TryLoad(bytes, out _, out _, out _));
            Measure(output, "Save (temp, sync, backup, rename, sync)", p.Save);
            Measure(output, "Read (file into the profile)", p.Read);
        }
        finally
        {
            PlayerData.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Measure(TextWriter output, string what, Action action)
    {
        // Ten untimed calls keep first-call costs, such as JIT compilation, out of the figures.
        for (int i = 0; i < 10; i++) action();
        // Made before the byte counter is read, so the array is not charged to the action.
        var times = new double[k_Rounds];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < k_Rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Integer division: under 200 bytes over the 200 rounds shows as 0. Allocations on other
        // threads are not counted.
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / k_Rounds;
        Array.Sort(times);
        // With 200 sorted times, the median is index 100 and p95 index 190.
        output.WriteLine($"{what,-42} median {times[k_Rounds / 2]:F3} ms, p95 {times[k_Rounds * 95 / 100]:F3} ms, {allocated:N0} bytes allocated per call");
    }

    static void Fill(PlayerData p)
    {
        p.coins = 1_234_567;
        p.premium = 4321;
        for (int k = 1; k <= 4; k++) p.consumables[(ConsumableType)k] = 40 + k;
        for (int i = 0; i < k_Characters; i++)
        {
            string name = "Character number " + i;
            p.AddCharacter(name);
            p.AddAccessory(name + ":Hat");
            p.AddAccessory(name + ":Glasses");
            var s = new CharacterStats { damage = 30, speed = 25, frequency = 20, defence = 15, health = 10, level = 35, totalProgressScore = 1234, setupAccessories = 2, setupConsumables = 4, levelUpgrades = 2 };
            s.usedAccessories.AddRange([name + ":Hat", name + ":Glasses"]);
            s.usedConsumables.AddRange([ConsumableType.COIN_MAG, ConsumableType.SCORE_MULTIPLAYER, ConsumableType.INVINCIBILITY, ConsumableType.EXTRALIFE]);
            p.AddCharacterStats(name, s);
        }
        // Scores rise from 10,000 to 100,000, so each insert beats the ones before it.
        for (int i = 0; i < 10; i++) p.InsertScore(10_000 * (i + 1), "Sprinter_26" + i);
        while (p.missions.Count < 3) p.AddMission();
        p.RewardItem = new RewardItem(RewardType.Coins) { rewardCoins = 4750, spinNumber = 1 };
    }
}
