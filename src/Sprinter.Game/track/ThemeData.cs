using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Track;

/// <summary>
/// A named look of the world (sky, fog, clouds, coins, gems) with the zones a run goes through.
/// A data asset: registered in the catalogue under the label "themeData".
/// </summary>
public sealed class ThemeData
{
    /// <summary>Unique name; the key in the theme database and in the profile's owned themes.</summary>
    public string themeName = "";
    /// <summary>Price in coins.</summary>
    public int cost;
    /// <summary>Price in gems.</summary>
    public int premiumCost;
    public Picture? themeIcon;
    /// <summary>0, 1 or 2: the multiplier steps of chase runs and the stars in the shop.</summary>
    public int difficulty;
    /// <summary>Zones in running order; after the last, the first follows again.</summary>
    public ThemeZone[] zones = Array.Empty<ThemeZone>();
    /// <summary>The coin; each run builds a pool of it.</summary>
    public GameObject? collectibleTemplate;
    /// <summary>The gem; its name is the asset key gems are created by.</summary>
    public GameObject? premiumCollectible;
    public GameObject?[] cloudTemplates = Array.Empty<GameObject?>();
    public Vector3 cloudMinimumDistance = new(0, 20, 15);
    public Vector3 cloudSpread = new(5, 0, 1);
    public int cloudNumber = 10;
    public Mesh? skyMesh;
    /// <summary>Ground under the character in the loadout.</summary>
    public Mesh? UIGroundMesh;
    public Color fogColor = new(0.75f, 0.85f, 0.95f);
    /// <summary>A theme the shop does not list (levels, chase modes, the tutorial).</summary>
    public bool isLevel;
    public int level;
    public string unlockableByTheme = "";
    public int totalScoreToUnlock;
    /// <summary>The game mode this theme stands for; the loadout takes the mode of the selected theme.</summary>
    public TrackManagerType gameMode;
    public bool showNewLabel;
    public bool isLocked;

    public override string ToString() => themeName;
}
