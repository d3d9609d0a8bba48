/*
 * Boots the whole game on bad save files, or with a data folder that cannot be created, and checks
 * that a run can still be started. V6 builds the bytes of a save, Saves pairs each damaged file
 * with the coins expected afterwards, and GameFixture puts the file in place before boot. The
 * remaining tests follow the notice banner from a posted message to its disappearance.
 */
using Sprinter.Core;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Game.Tests.Data;

/// <summary>The whole game started on a damaged save or an unusable data folder: a menu that runs, and the player told.</summary>
public sealed class DamagedSaveBootTests
{
    /// <summary>A version-6 file: what every version holds, so the terms and the tutorial still come first.</summary>
    static byte[] V6(string[] characters, int usedCharacter, string[] themes, int usedTheme, params (string name, int score)[] highscores)
    {
        // Fields are written in the order the loader reads them, with no names or tags, so one
        // moved or left out shifts everything after it. Lists carry their count in front, as the
        // high scores do below.
        var b = new SaveBytes().I32(6).I32(50).I32(0).Strs(characters).I32(usedCharacter).Strs().Strs(themes).I32(usedTheme).I32(3);
        b.I32(highscores.Length);
        foreach (var (name, score) in highscores) b.Str(name).I32(score);
        return b.I32(0).ToArray();
    }

    /// <summary>
    /// Two kinds of damage are told apart. An index past its list (3 or 5 with one entry) or scores
    /// not best first (10 before 900) rejects the whole file, giving 0 coins. An unknown name in a
    /// well-formed list costs only that entry, so the 50 coins survive.
    /// </summary>
    public static TheoryData<string, byte[], int> Saves => new()
    {
        // label, file, coins the menu should show (50 when the file is read, 0 for a new game)
        { "selected character outside the list", V6(["Quickfoot Kid"], 3, ["Blue"], 0), 0 },
        { "selected theme outside the list", V6(["Quickfoot Kid"], 0, ["Blue"], 5), 0 },
        { "high scores out of order", V6(["Quickfoot Kid"], 0, ["Blue"], 0, ("A", 10), ("B", 900)), 0 },
        { "an unknown character selected", V6(["Quickfoot Kid", "Ghost Runner"], 1, ["Blue"], 0), 50 },
        { "an unknown theme owned", V6(["Quickfoot Kid"], 0, ["Nowhere", "Blue"], 0), 50 },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_damaged_save_boots_to_a_menu_whose_run_starts(string label, byte[] file, int coins)
    {
        using var game = new GameFixture(acceptTerms: false, beforeBoot: dir => File.WriteAllBytes(Path.Combine(dir, "save.bin"), file));
        Assert.True(game.StepUntil(() => game.FindButton("Accept") is not null, 100), label);
        game.Press("Accept");
        game.ToMenu();
        Assert.Equal(coins, game.profile.coins);
        Assert.DoesNotContain("Ghost Runner", game.profile.characters);
        game.Press("Run");
        Assert.True(game.UntilMoving(), label);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_still_plays_and_says_so_on_screen()
    {
        // A plain file stands where the parent of the data folder should be, so creating the
        // folder fails on any platform without changing permissions.
        var blocker = Path.Combine(Path.GetTempPath(), "sprinter-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "");
        try
        {
            using var game = new GameFixture(dataDir: Path.Combine(blocker, "data"));
            var banner = game.Find<NoticeBanner>("Notices")!;
            Assert.True(game.StepUntil(() => banner.shown is not null, 10));
            Assert.StartsWith("Your progress cannot be saved: the data folder", banner.shown);
            game.Press("Ok");
            Assert.Null(banner.shown);

            game.ToMenu();
            game.Press("Run");
            Assert.True(game.UntilMoving());
            // Boot, menu and run together must post this problem once, not again for each save
            // that fails.
            Assert.Single(Notices.posted);
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void A_notice_goes_by_itself_and_the_same_text_is_not_shown_twice()
    {
        using var game = new GameFixture();
        var banner = game.Find<NoticeBanner>("Notices")!;
        Notices.Post("Something to know.");
        game.host.Steps(2);
        Assert.Equal("Something to know.", banner.shown);
        Assert.Equal("Something to know.", game.Find<Text>("Message")!.text);
        // The banner's full time in steps at 60 a second, plus two so the check does not fall on
        // the boundary.
        game.host.Steps((int)(NoticeBanner.k_Seconds * 60) + 2);
        Assert.Null(banner.shown);
        // The first showing is over, yet the same text stays hidden: repeats are remembered beyond
        // the time on screen.
        Notices.Post("Something to know.");
        game.host.Steps(2);
        Assert.Null(banner.shown);
    }
}
