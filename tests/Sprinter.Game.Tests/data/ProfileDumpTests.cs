/*
 * Checks the JSON dump of a saved profile and the exit code that goes with it. The tests of Run
 * prepare save.bin in the fixture's folder, or leave it out, then pass string writers for output
 * and errors and inspect the text and the returned code. The negative-zero test calls ToJson on a
 * profile in memory instead, with the version number passed in.
 */
using System.Text.Json;
using Sprinter.Data;

namespace Sprinter.Game.Tests.Data;

public sealed class ProfileDumpTests : ProfileFixture
{
    [Fact]
    public void The_dump_prints_the_profile_under_its_field_names()
    {
        var p = CreateProfile();
        p.coins = 12;
        p.consumables[Sprinter.Consumables.ConsumableType.EXTRALIFE] = 2;
        // Run is given only the folder, so the changed values must be on disk before it is called.
        p.Save();
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, ProfileDump.Run(dataDir, output, error));
        Assert.Equal("", error.ToString());

        var json = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal(20, json.GetProperty("version").GetInt32());
        Assert.Equal(12, json.GetProperty("coins").GetInt32());
        Assert.Equal(2, json.GetProperty("consumables").GetProperty("EXTRALIFE").GetInt32());
        Assert.Equal("Quickfoot Kid", json.GetProperty("characters")[0].GetString());
        var mission = json.GetProperty("missions")[0];
        Assert.Equal(p.missions[0].GetMissionType().ToString(), mission.GetProperty("type").GetString());
        Assert.Equal(p.missions[0].max, mission.GetProperty("max").GetSingle());
        // A new profile takes its install date from the fixed clock, cut to midnight.
        Assert.Equal("2026-03-14T00:00:00", json.GetProperty("InstallationDate").GetString());
        Assert.Equal(JsonValueKind.Null, json.GetProperty("RewardItem").ValueKind);
        Assert.Equal(15f, json.GetProperty("UpgradeConsumables").GetProperty("durationMagnet").GetSingle());
        // Pins the layout too: a line feed and a two-space indent.
        Assert.Contains("\n  \"coins\": 12", output.ToString());
    }

    [Fact]
    public void Negative_zero_is_printed_as_zero()
    {
        var p = CreateProfile();
        p.masterVolume = -0f;
        var json = ProfileDump.ToJson(p, 20);
        Assert.Contains("\"masterVolume\": 0,", json);
        // The pattern needs a comma or line feed after the zero, so a value such as -0.5 would not
        // match.
        Assert.DoesNotMatch(": -0[,\n]", json);
    }

    [Fact]
    public void A_corrupt_file_is_reported_with_exit_code_1_and_left_as_it_is()
    {
        // Version 20, 0 coins, then -4 where the number of power-up kinds belongs.
        var damaged = new SaveBytes().I32(20).I32(0).I32(-4).ToArray();
        File.WriteAllBytes(savePath, damaged);
        var error = new StringWriter();
        Assert.Equal(1, ProfileDump.Run(dataDir, new StringWriter(), error));
        Assert.Contains("impossible count of power-ups: -4", error.ToString());
        Assert.Equal(damaged, File.ReadAllBytes(savePath));
        // Unlike loading through PlayerData, the dump sets no copy aside.
        Assert.Single(Directory.GetFiles(dataDir));
    }

    [Fact]
    public void A_missing_file_is_reported()
    {
        var error = new StringWriter();
        Assert.Equal(1, ProfileDump.Run(dataDir, new StringWriter(), error));
        Assert.Contains("No save file", error.ToString());
    }
}
