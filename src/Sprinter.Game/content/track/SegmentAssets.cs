/*
 * Describes the kinds of track segment as data and turns a kind plus a palette into a reusable
 * template. Register builds the path points, the TrackSegment component with its obstacle choices,
 * the roots for spawned objects and the ground mesh, then files the result in the catalogue.
 * Callers get back only the key, and asking again for the same pair returns that key without
 * building anything. ThemeAssets.Build makes these calls for each zone of a theme.
 */
using System.Numerics;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Track;
using static Sprinter.Content.Track.ObstacleAssets;

namespace Sprinter.Content.Track;

/// <summary>The kinds of segment: length, scenery, where obstacles stand and which may stand there.</summary>
static class SegmentAssets
{
    /// <summary>
    /// The positions lie between 0 and 1 whatever the length, so they are not distances. pathPoints
    /// must be at least 2, because Register divides by pathPoints - 1.
    /// </summary>
    public sealed record Kind(string name, float length, SegmentLook look, float[] positions, string[] obstacles, int pathPoints = 2);

    /// <summary>
    /// The bare obstacle names here and below come from the static import of ObstacleAssets.
    /// </summary>
    public static readonly Kind Straight = new("Straight", 20f, SegmentLook.Open, new[] { 0.5f }, new[] { Barricade, LowBarrier, HighBar });
    public static readonly Kind Long = new("Long", 40f, SegmentLook.Open, new[] { 0.25f, 0.5f, 0.75f }, new[] { Barricade, HighBar, Spikes, DoubleBlock }, 3);
    public static readonly Kind Short = new("Short", 10f, SegmentLook.Open, new[] { 0.5f }, new[] { Barricade, OuterBlocks });
    public static readonly Kind Bridge = new("Bridge", 30f, SegmentLook.Bridge, new[] { 0.35f, 0.7f }, new[] { LowBarrier, TurningBar, RollingBall });
    public static readonly Kind Arches = new("Arches", 20f, SegmentLook.Arches, new[] { 0.5f }, new[] { HighBar, TurningBar, Hammer });
    public static readonly Kind Gauntlet = new("Gauntlet", 30f, SegmentLook.Open, new[] { 0.2f, 0.4f, 0.6f, 0.8f }, new[] { Barricade });
    public static readonly Kind Critters = new("Critters", 20f, SegmentLook.Open, new[] { 0.5f }, new[] { Critter, BobbingBarrier });
    public static readonly Kind MissileRun = new("MissileRun", 40f, SegmentLook.Open, new[] { 0.3f, 0.7f }, new[] { Missile, Barricade }, 3);
    /// <summary>
    /// Both arrays are empty, so this kind offers neither a place nor an obstacle to put there.
    /// </summary>
    public static readonly Kind Meadow = new("Meadow", 20f, SegmentLook.Open, Array.Empty<float>(), Array.Empty<string>());
    public static readonly Kind Dense = new("Dense", 30f, SegmentLook.Open, new[] { 0.2f, 0.4f, 0.6f, 0.8f }, new[] { Barricade, DoubleBlock, OuterBlocks, Spikes, HighBar });
    public static readonly Kind Hazard = new("Hazard", 40f, SegmentLook.Arches, new[] { 0.2f, 0.4f, 0.6f, 0.8f }, new[] { Hammer, RollingBall, TurningBar, Missile, Critter, BobbingBarrier }, 3);
    public static readonly Kind LessonLane = new("LessonLane", 30f, SegmentLook.Open, new[] { 0.5f }, new[] { Barricade });
    public static readonly Kind LessonJump = new("LessonJump", 30f, SegmentLook.Open, new[] { 0.5f }, new[] { LowBarrier });
    public static readonly Kind LessonSlide = new("LessonSlide", 30f, SegmentLook.Arches, new[] { 0.5f }, new[] { HighBar });

    /// <summary>Builds the segment of <paramref name="kind"/> in a theme's colours, registers it and returns its key.</summary>
    public static string Register(TrackPalette palette, Kind kind)
    {
        string key = palette.name + "/" + kind.name;
        // Zones share kinds, so repeated requests are normal. The key holds only the two names:
        // palettes with the same name would share the segment built first.
        if (AssetCatalogue.Contains(key)) return key;
        var root = GameObject.CreateTemplate(key);
        var path = GameObject.CreateChild("Path", root.transform);
        // Spreads the points evenly from z = 0 to the full length: Long, with 40 and 3 points,
        // gets 0, 20 and 40.
        for (int i = 0; i < kind.pathPoints; i++)
            GameObject.CreateChild("Point" + i, path.transform).transform.localPosition = new Vector3(0, 0, kind.length * i / (kind.pathPoints - 1));
        var segment = root.AddComponent<TrackSegment>();
        segment.pathParent = path.transform;
        segment.obstaclePositions = kind.positions;
        segment.possibleObstacles = kind.obstacles;
        // Part of the template, so a segment used again keeps them instead of making new ones.
        segment.objectRoot = GameObject.CreateChild("ObjectRoot", root.transform).transform;
        // Hangs below objectRoot, which therefore has to be assigned first.
        segment.collectibleTransform = GameObject.CreateChild("Collectibles", segment.objectRoot).transform;
        var r = root.AddComponent<MeshRenderer>();
        r.mesh = TrackMeshes.Ground(palette, kind.length, kind.look, StableSeed(key));
        r.material = TrackMaterials.solid;
        AssetCatalogue.Register(key, root);
        return key;
    }

    // The scenery of a kind looks the same on every start, whatever the process's string hashing.
    static int StableSeed(string s)
    {
        // Each character multiplies the running value by 31 and adds its code, so order matters:
        // "a" gives 17 * 31 + 97 = 624. Long keys overflow and wrap, possibly to a negative
        // number, which Random accepts as a seed.
        int h = 17;
        foreach (char c in s) h = unchecked(h * 31 + c);
        return h;
    }
}
