/*
 * Checks that creating a profile starts loading the characters registered under the database's
 * label, and that they can be looked up by name once a few steps have run. Asset builds a template
 * character with a name and grade, and the test registers three of them before the profile exists.
 */
using Sprinter.Character;
using Sprinter.Data;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Platform;
using Sprinter.Engine.Scene;
using Sprinter.Game.Tests.Data;

namespace Sprinter.Game.Tests.CharacterTests;

public sealed class CharacterDatabaseTests : ProfileFixture
{
    static GameObject Asset(string name, int grade)
    {
        var go = GameObject.CreateTemplate(name);
        var c = go.AddComponent<Character.Character>();
        c.characterName = name;
        c.characterLevel = grade;
        return go;
    }

    [Fact]
    public void Creating_the_profile_loads_the_characters_by_name_on_later_steps()
    {
        AssetCatalogue.Register("Quickfoot Kid", Asset("Quickfoot Kid", 0), CharacterDatabase.k_Label);
        AssetCatalogue.Register("Paint Explosion", Asset("Paint Explosion", 2), CharacterDatabase.k_Label);
        // The catalogue key differs but the character name repeats, so the clash arises in the
        // database, which looks up by characterName; grade 3 tells this one from the first.
        AssetCatalogue.Register("Twin", Asset("Quickfoot Kid", 3), CharacterDatabase.k_Label);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.messageReceived += OnLog;
        try
        {
            PlayerData.Create();
            Assert.False(CharacterDatabase.loaded);
            Assert.Null(CharacterDatabase.GetCharacter("Paint Explosion"));
            host.Steps(3);
        }
        finally
        {
            // The log event is static, so a handler left on it would outlive this test.
            Log.messageReceived -= OnLog;
        }
        Assert.True(CharacterDatabase.loaded);
        Assert.Equal(2, CharacterDatabase.GetCharacter("Paint Explosion")!.characterLevel);
        // Two assets of one name: the first stays, and the data error is reported.
        Assert.Equal(0, CharacterDatabase.GetCharacter("Quickfoot Kid")!.characterLevel);
        Assert.Contains(errors, e => e.Contains("Quickfoot Kid"));
        Assert.Null(CharacterDatabase.GetCharacter("Nobody"));
    }
}
