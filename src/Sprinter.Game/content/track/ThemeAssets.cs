/*
 * Assembles a complete ThemeData from one palette and a list of zones. Build makes the sky,
 * loadout ground, pickups, clouds and icon, then has SegmentAssets register each zone's kinds and
 * stores the returned keys in the zone. Coin and gem share the Pickup helper and differ in mesh,
 * name and the premium flag. The static arrays at the top are ready-made sets of kinds for callers
 * to pass as zones.
 */
using System.Numerics;
using Sprinter.Character;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Physics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Obstacles;
using Sprinter.Track;
using K = Sprinter.Content.Track.SegmentAssets;

namespace Sprinter.Content.Track;

/// <summary>Builds a theme from its palette: segments of its zones, coin, gem, clouds, sky, loadout ground and icon.</summary>
static class ThemeAssets
{
    /// <summary>
    /// A kind may appear in several sets, as Straight and Long do; SegmentAssets.Register builds it
    /// once per palette name and hands back the same key afterwards.
    /// </summary>
    public static readonly K.Kind[] s_Calm = { K.Straight, K.Short, K.Long, K.Meadow, K.Gauntlet };
    public static readonly K.Kind[] s_Busy = { K.Bridge, K.Arches, K.Critters, K.MissileRun, K.Straight };
    public static readonly K.Kind[] s_Harder = { K.Dense, K.Long, K.Bridge, K.MissileRun, K.Arches, K.Gauntlet };
    public static readonly K.Kind[] s_Hardest = { K.Dense, K.Hazard, K.MissileRun, K.Gauntlet, K.Arches };

    public static ThemeData Build(TrackPalette p, params (int length, K.Kind[] kinds)[] zones)
    {
        var theme = new ThemeData
        {
            themeName = p.name,
            fogColor = p.fog,
            skyMesh = TrackMeshes.Sky(p),
            UIGroundMesh = TrackMeshes.LoadoutGround(p),
            collectibleTemplate = CoinTemplate(p),
            premiumCollectible = GemTemplate(p),
            themeIcon = Icon(p),
        };
        theme.cloudTemplates = new GameObject?[] { CloudTemplate(p, 0), CloudTemplate(p, 1), CloudTemplate(p, 2) };
        theme.cloudMinimumDistance = new Vector3(0, 16, 18);
        theme.cloudSpread = new Vector3(70, 6, 6);
        theme.cloudNumber = 12;
        theme.zones = new ThemeZone[zones.Length];
        for (int z = 0; z < zones.Length; z++)
        {
            var keys = new string[zones[z].kinds.Length];
            // Keys keep the order of the kinds, one for one, and a kind listed twice would appear
            // twice in the zone.
            for (int i = 0; i < keys.Length; i++) keys[i] = K.Register(p, zones[z].kinds[i]);
            theme.zones[z] = new ThemeZone(zones[z].length, keys);
        }
        return theme;
    }

    static GameObject CoinTemplate(TrackPalette p)
    {
        var go = Pickup("Coin " + p.name, TrackMeshes.Coin(p));
        go.GetComponent<Coin>()!.isPremium = false;
        return go;
    }

    static GameObject GemTemplate(TrackPalette p)
    {
        var go = Pickup("Gem " + p.name, TrackMeshes.Gem(p));
        go.GetComponent<Coin>()!.isPremium = true;
        // Filed under its object name as well, so the gem can be found by key and not only through
        // the theme.
        AssetCatalogue.Register(go.name, go);
        return go;
    }

    /// <summary>
    /// Adds the Coin component that both callers fetch straight afterwards to set isPremium; they
    /// assume it is there.
    /// </summary>
    static GameObject Pickup(string name, Mesh mesh)
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = CharacterCollider.k_CoinsLayerIndex;
        go.AddComponent<Coin>();
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.center = new Vector3(0, 0.5f, 0);
        sphere.radius = 0.35f;
        var visual = GameObject.CreateChild("Visual", go.transform);
        visual.transform.localPosition = new Vector3(0, 0.5f, 0);
        var r = visual.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = TrackMaterials.glow;
        var spin = go.AddComponent<PropMotion>();
        spin.kind = PropMotion.Kind.Spin;
        spin.part = visual.transform;
        spin.period = 1.2f;
        return go;
    }

    static GameObject CloudTemplate(TrackPalette p, int variant)
    {
        var go = GameObject.CreateTemplate("Cloud " + p.name + " " + variant);
        var r = go.AddComponent<MeshRenderer>();
        // The name's length shifts the shapes between themes: a six-letter name gives variants 6,
        // 7 and 8, hence clouds of 3, 4 and 5 puffs. Names of equal length get the same shapes in
        // their own colour.
        r.mesh = TrackMeshes.Cloud(p.cloud, variant + p.name.Length);
        r.material = TrackMaterials.cloud;
        return go;
    }

    /// <summary>A small picture of the theme: its sky over its road and land.</summary>
    static Picture Icon(TrackPalette p)
    {
        const int n = 64;
        var pic = new Picture(n, n, p.name + " icon");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                Color c;
                // Row 0 is pure skyTop; row 31 is 31/32 of the way to the horizon colour.
                if (y < n / 2) c = Color.Lerp(p.skyTop, p.skyHorizon, y / (n / 2f));
                else
                {
                    // The road widens down the picture to look like perspective: its half-width is
                    // 4 pixels at row 32 and 31.9 at row 63.
                    float half = 4f + (y - n / 2f) * 0.9f;
                    float dx = MathF.Abs(x - n / 2f);
                    // From the middle outwards: lane mark, road, two pixels of kerb, then land. dx
                    // is a whole number, so dx < 1 picks only column 32, and y % 8 < 4 breaks that
                    // line into four-row dashes.
                    c = dx < half ? (dx < 1f && y % 8 < 4 ? p.laneMark : p.road) : dx < half + 2f ? p.kerbB : p.ground;
                }
                pic.pixels[y * n + x] = c.ToRgba32();
            }
        // The loop writes straight into the pixel array, so the change is announced once, after
        // the last pixel.
        pic.MarkChanged();
        return pic;
    }
}
