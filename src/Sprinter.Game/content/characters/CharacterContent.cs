/*
 * Defines the cast as data and turns it into registered templates. Register and Prepare both go
 * through one ContentPack, whose build step is BuildAll. That makes the sounds, then runs each
 * definition through Make, which builds the figure, attaches animation and audio, and draws the
 * portraits. The playable characters and the enemy come from separate methods, so the enemy stays
 * out of playableNames and is registered without the label.
 */
using Sprinter.Engine.Assets;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using static Sprinter.Content.Accessories;
using static Sprinter.Content.CharacterFigure;

namespace Sprinter.Content;

/// <summary>
/// The characters: six to play, across the four grades, and the enemy of the chase modes. Each is a
/// figure with its accessories, animations and sounds, registered under its name.
/// </summary>
public static class CharacterContent
{
    public const string k_Label = "characters";
    public const string k_Starter = "Quickfoot Kid";
    /// <summary>
    /// This name is also a switch: Make compares it to decide on blinking, and
    /// CharacterAudio.Attach compares it to choose the voice.
    /// </summary>
    public const string k_Enemy = "Devil Kid";

    /// <summary>
    /// One character as plain data; grade ends up as characterLevel, and the style and accessories
    /// go to CharacterFigure.Build.
    /// </summary>
    sealed record Definition(string name, int grade, FigureStyle style, AccessorySpec[] accessories);

    /// <summary>
    /// Returns new objects on each call: once for playableNames and again in BuildAll. Array order
    /// is the order of playableNames, so the starter must stay first. Style members not set here
    /// keep FigureStyle's defaults, as the starter's skin does.
    /// </summary>
    static Definition[] Definitions() => new[]
    {
        new Definition(k_Starter, 0, new FigureStyle
        {
            shirt = Color.FromHex("#2F80ED"), shirtTrim = Color.FromHex("#F5F5F5"), pants = Color.FromHex("#27344D"),
            shoes = Color.FromHex("#F2453D"), hair = Color.FromHex("#5A3A22"), hairStyle = HairStyle.Short, shorts = true,
        }, new[] { Cap("Red Cap", Color.FromHex("#E0352B")), Backpack("Backpack", Color.FromHex("#F2B134")) }),

        new Definition("Sunny Sam", 0, new FigureStyle
        {
            skin = Color.FromHex("#C68642"), shirt = Color.FromHex("#F2C94C"), shirtTrim = Color.FromHex("#E07A2B"),
            pants = Color.FromHex("#3A6B35"), shoes = Color.FromHex("#FFFFFF"), hair = Color.FromHex("#1E1A17"),
            hairStyle = HairStyle.Spiky, build = 1.12f, height = 0.95f,
        }, new[] { Glasses("Sunglasses", Color.FromHex("#111111"), Color.FromHex("#263238")), Scarf("Scarf", Color.FromHex("#2BB3A3")), Beanie("Beanie", Color.FromHex("#E0352B"), Color.FromHex("#FFFFFF")) }),

        new Definition("Paint Explosion", 1, new FigureStyle
        {
            skin = Color.FromHex("#F3D1B5"), shirt = Color.FromHex("#FAFAFA"), shirtTrim = Color.FromHex("#E84A8A"),
            pants = Color.FromHex("#6A4FB3"), shoes = Color.FromHex("#3FC1E8"), hair = Color.FromHex("#E84A8A"),
            hairStyle = HairStyle.Bun, shortSleeves = true,
            spots = new[] { Color.FromHex("#E84A8A"), Color.FromHex("#3FC1E8"), Color.FromHex("#F2C230"), Color.FromHex("#5FCB5A") },
        }, new[] { PaintBucket("Paint Bucket"), Glasses("Goggles", Color.FromHex("#F2C230"), Color.FromHex("#9FE3F5")), Backpack("Paint Pack", Color.FromHex("#5FCB5A"), 1) }),

        new Definition("Rocket Rita", 2, new FigureStyle
        {
            skin = Color.FromHex("#8D5524"), shirt = Color.FromHex("#E0352B"), shirtTrim = Color.FromHex("#F2F2F2"),
            pants = Color.FromHex("#F2F2F2"), shoes = Color.FromHex("#1B1B22"), hair = Color.FromHex("#15110E"),
            hairStyle = HairStyle.Long, shortSleeves = false, height = 1.05f, build = 0.92f,
        }, new[] { Helmet("Space Helmet", Color.FromHex("#F2F2F2"), Color.FromHex("#3FA9F5")), Jetpack("Jetpack") }),

        new Definition("Ninja Nori", 2, new FigureStyle
        {
            skin = Color.FromHex("#F1C27D"), shirt = Color.FromHex("#23262E"), shirtTrim = Color.FromHex("#C62828"),
            pants = Color.FromHex("#23262E"), shoes = Color.FromHex("#3A3F4B"), hair = Color.FromHex("#101014"),
            hairStyle = HairStyle.Short, shortSleeves = false, build = 0.88f, height = 1.03f,
        }, new[] { Headband("Headband", Color.FromHex("#C62828")), Mask("Mask", Color.FromHex("#2E323C")), Cape("Shadow Cape", Color.FromHex("#3A2F5B"), Color.FromHex("#C62828")) }),

        new Definition("Golden Gus", 3, new FigureStyle
        {
            skin = Color.FromHex("#FFDBAC"), shirt = Color.FromHex("#7B2FBE"), shirtTrim = Color.FromHex("#F2C230"),
            pants = Color.FromHex("#F2C230"), shoes = Color.FromHex("#7B2FBE"), hair = Color.FromHex("#E8B04A"),
            hairStyle = HairStyle.Spiky, build = 1.2f, height = 1.08f, headSize = 1.08f, shortSleeves = false,
        }, new[] { Crown("Crown"), Cape("Royal Cape", Color.FromHex("#C62828"), Color.FromHex("#F2C230"), 3), Glasses("Gold Shades", Color.FromHex("#F2C230"), Color.FromHex("#1B1B22"), 2) }),
    };

    /// <summary>
    /// Kept apart from Definitions so that adding or reordering playable characters cannot bring
    /// the enemy into playableNames.
    /// </summary>
    static Definition Enemy() => new(k_Enemy, 0, new FigureStyle
    {
        skin = Color.FromHex("#D8342C"), shirt = Color.FromHex("#1B1B22"), shirtTrim = Color.FromHex("#F2C230"),
        pants = Color.FromHex("#1B1B22"), shoes = Color.FromHex("#5A1212"), hair = Color.FromHex("#1B1B22"),
        eyes = Color.FromHex("#F2E14A"), hairStyle = HairStyle.Bald, horns = true, tail = true, build = 0.95f,
    }, new[] { Cape("Devil Cape", Color.FromHex("#1B1B22"), Color.FromHex("#A3161A"), 0), Pitchfork("Pitchfork") });

    /// <summary>Every playable character's name, the starter first.</summary>
    public static IReadOnlyList<string> playableNames { get; } = Array.ConvertAll(Definitions(), d => d.name);

    static readonly ContentPack s_Pack = new(BuildAll);

    /// <summary>Registers every character template under its name in the current world; the playable ones carry the label "characters".</summary>
    public static void Register() => s_Pack.Register();

    /// <summary>Builds the content on the calling thread without registering it anywhere.</summary>
    public static void Prepare() => s_Pack.Prepare();

    static void BuildAll()
    {
        // CharacterAudio.Attach would make the clips on demand as well; calling it here does that
        // work before the first figure is built.
        CharacterAudio.Build();
        foreach (var d in Definitions()) AssetCatalogue.Register(d.name, Make(d), k_Label);
        // No label is passed, so the enemy is registered by name alone.
        AssetCatalogue.Register(k_Enemy, Make(Enemy()));
    }

    /// <summary>
    /// The order matters: Build adds the Character component and its name, which the later steps
    /// read, and the portraits need the finished figure.
    /// </summary>
    static GameObject Make(Definition d)
    {
        // Only the player is ever invincible, so only the player blinks; the enemy keeps its colours.
        var material = new Material(d.name, Color.white) { blinks = d.name != k_Enemy };
        // One white material serves the whole figure; the colours are given to the mesh builder
        // with each shape.
        var root = Build(d.name, d.style, material, d.accessories);
        // Cannot be null here, because Build adds this component to the root it returns.
        var character = root.GetComponent<Character.Character>()!;
        character.characterLevel = d.grade;
        CharacterAnimation.Attach(root, character);
        CharacterAudio.Attach(character);
        character.icon = ModelPortrait.Draw(root.transform, d.name + " icon", 128, 128, cropTop: 0.45f);
        // Build leaves accessories inactive, hence withHidden: their icons are drawn while the
        // objects themselves stay switched off.
        foreach (var a in character.accessories)
            a.accessoryIcon = ModelPortrait.Draw(a.transform, d.name + ":" + a.accessoryName + " icon", 96, 96, withHidden: true, turn: 30f);
        return root;
    }
}
