/*
 * Generates the geometry of the track's world from a palette: segment ground with scenery, sky
 * dome, clouds, coins, gems and the loadout platform. Ground is the largest path: it lays road and
 * kerbs, then either finishes as a bridge or adds land, optional arches and random scenery, which
 * Prop picks by the palette's style and hands to a small builder such as Tree or Tower. Those
 * builders append to the one MeshBuilder they are given, so a segment ends up as a single mesh.
 * Random shapes come from seeded generators, so equal inputs give equal meshes. Boxes and
 * cylinders are placed by their centre, which is why heights are halved throughout.
 */
using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Content.Track;

/// <summary>The low-poly meshes of the track's world, built once at start.</summary>
static class TrackMeshes
{
    /// <summary>
    /// Kerbs, bridge sides, rails and land are placed outwards from this value, but the lane marks
    /// at 0.5 and the arch pillars at 2.3 are fixed numbers and would have to be moved by hand.
    /// </summary>
    public const float k_RoadHalfWidth = 1.6f;

    /// <summary>The ground of a segment: road with lane marks and kerbs, the land beside it and its scenery.</summary>
    public static Mesh Ground(TrackPalette p, float length, SegmentLook look, int seed)
    {
        var b = new MeshBuilder();
        // A segment runs from z = 0 to z = length, so pieces of full length are centred here.
        float half = length * 0.5f;
        // Road and its edges.
        b.Box(new Vector3(0, -0.15f, half), new Vector3(k_RoadHalfWidth * 2f, 0.3f, length), p.road);
        // Dashes start at 1, 4, 7 and so on. The last is cut to stay inside the segment: at length
        // 20 the one starting at 19 is 1.0 long instead of 1.4. They rise 0.01 above the road's
        // top at height 0, so the two surfaces don't coincide.
        for (float z = 1f; z < length; z += 3f)
        {
            float dash = Math.Min(1.4f, length - z);
            b.Box(new Vector3(-0.5f, 0.005f, z + dash * 0.5f), new Vector3(0.07f, 0.01f, dash), p.laneMark);
            b.Box(new Vector3(0.5f, 0.005f, z + dash * 0.5f), new Vector3(0.07f, 0.01f, dash), p.laneMark);
        }
        int kerb = 0;
        // Two-unit pieces alternate between the kerb colours, and the last is shortened if the
        // length is odd. The inner edge, 1.72 - 0.12, meets the road's edge at 1.6.
        for (float z = 0f; z < length; z += 2f, kerb++)
        {
            float piece = Math.Min(2f, length - z);
            var c = kerb % 2 == 0 ? p.kerbA : p.kerbB;
            b.Box(new Vector3(-k_RoadHalfWidth - 0.12f, 0.02f, z + piece * 0.5f), new Vector3(0.24f, 0.16f, piece), c);
            b.Box(new Vector3(k_RoadHalfWidth + 0.12f, 0.02f, z + piece * 0.5f), new Vector3(0.24f, 0.16f, piece), c);
        }

        // This branch returns early, so a bridge gets no land, arches or random scenery, and the
        // seed has no effect on it.
        if (look == SegmentLook.Bridge)
        {
            // Water on both sides, rails along the road, the far banks beyond.
            var water = p.style is SceneryStyle.Night or SceneryStyle.Neon ? Color.FromHex("#24306A") : Color.FromHex("#3FA9E0");
            // The surface lies at -1.1, exactly where the bridge's side walls end. It runs from x
            // = 1.75, under the walls, to 16.25, a little inside the banks that start at 16, so no
            // gap shows.
            b.Box(new Vector3(-9f, -1.2f, half), new Vector3(14.5f, 0.2f, length), water);
            b.Box(new Vector3(9f, -1.2f, half), new Vector3(14.5f, 0.2f, length), water);
            b.Box(new Vector3(-k_RoadHalfWidth - 0.2f, -0.6f, half), new Vector3(0.4f, 1.0f, length), p.roadEdge);
            b.Box(new Vector3(k_RoadHalfWidth + 0.2f, -0.6f, half), new Vector3(0.4f, 1.0f, length), p.roadEdge);
            // Posts reach from 0.05 to 0.65, into the rail. A 30-long bridge gets 12, the last at
            // 28, so the 2.5 spacing carries on into a following bridge.
            for (float z = 0.5f; z < length; z += 2.5f)
            {
                b.Box(new Vector3(-k_RoadHalfWidth - 0.3f, 0.35f, z), new Vector3(0.1f, 0.6f, 0.1f), p.kerbA);
                b.Box(new Vector3(k_RoadHalfWidth + 0.3f, 0.35f, z), new Vector3(0.1f, 0.6f, 0.1f), p.kerbA);
            }
            b.Box(new Vector3(-k_RoadHalfWidth - 0.3f, 0.65f, half), new Vector3(0.12f, 0.08f, length), p.kerbB);
            b.Box(new Vector3(k_RoadHalfWidth + 0.3f, 0.65f, half), new Vector3(0.12f, 0.08f, length), p.kerbB);
            b.Box(new Vector3(-22f, -0.5f, half), new Vector3(12f, 1f, length), p.groundFar);
            b.Box(new Vector3(22f, -0.5f, half), new Vector3(12f, 1f, length), p.groundFar);
            return b.ToMesh(p.name + " bridge ground");
        }

        // Near land runs from x = 1.8, tucked under the kerb that ends at 1.84, to 13.8. Its top
        // is at -0.05, the height at which scenery is planted further down.
        b.Box(new Vector3(-k_RoadHalfWidth - 6.2f, -0.25f, half), new Vector3(12f, 0.4f, length), p.ground);
        b.Box(new Vector3(k_RoadHalfWidth + 6.2f, -0.25f, half), new Vector3(12f, 0.4f, length), p.ground);
        // Far land starts at 13.6 and lies 0.05 lower than the near land, so the overlap hides the
        // seam without two surfaces at one height.
        b.Box(new Vector3(-k_RoadHalfWidth - 22f, -0.3f, half), new Vector3(20f, 0.4f, length), p.groundFar);
        b.Box(new Vector3(k_RoadHalfWidth + 22f, -0.3f, half), new Vector3(20f, 0.4f, length), p.groundFar);

        if (look == SegmentLook.Arches)
        {
            // The beams pass over the run camera, which would otherwise ride through them.
            for (float z = 2f; z < length; z += 6f)
            {
                // Pillars stand from 0 to 5.2 and the beam rests on them, its 5.1 width matching
                // their outer edges at 2.55. Their inner edges at 2.05 stay clear of the kerbs. A
                // length of 20 gives arches at 2, 8 and 14.
                b.Box(new Vector3(-2.3f, 2.6f, z), new Vector3(0.5f, 5.2f, 0.6f), p.kerbB);
                b.Box(new Vector3(2.3f, 2.6f, z), new Vector3(0.5f, 5.2f, 0.6f), p.kerbB);
                b.Box(new Vector3(0f, 5.45f, z), new Vector3(5.1f, 0.5f, 0.7f), p.kerbA);
            }
        }

        // One generator serves the whole segment, so adding, removing or reordering a draw here or
        // in Prop changes the scenery that follows it.
        var rnd = new Random(seed);
        // Rows are 2.2 to 4.2 apart; the next gap is drawn after both sides of the current row are
        // done.
        for (float z = 1f; z < length; z += 2.2f + (float)rnd.NextDouble() * 2f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // Leaves about three places in ten empty, each side on its own.
                if (rnd.NextDouble() < 0.3) continue;
                // Tall scenery keeps further off, so the road ahead stays in view.
                float near = p.style is SceneryStyle.Neon or SceneryStyle.Desert ? 5f : 3.2f;
                float x = side * (near + (float)rnd.NextDouble() * 9f);
                Prop(b, p, new Vector3(x, -0.05f, z), rnd);
            }
        }
        return b.ToMesh(p.name + " ground");
    }

    /// <summary>
    /// Adds one piece of scenery whose foot is at the given point. Scale (0.8 up to 1.5) and pick
    /// are drawn before the switch, so each piece uses the same two draws in every style. In most
    /// styles picks 0 and 1 give the tall plant, half of the time, and 2 and 3 the other pieces;
    /// Snow plants pines for three picks out of four, and Neon builds only towers.
    /// </summary>
    static void Prop(MeshBuilder b, TrackPalette p, Vector3 at, Random rnd)
    {
        float s = 0.8f + (float)rnd.NextDouble() * 0.7f;
        int pick = rnd.Next(4);
        switch (p.style)
        {
            case SceneryStyle.Meadow:
            case SceneryStyle.Pastel:
                if (pick < 2) Tree(b, at, s, p.trunk, pick == 0 ? p.propA : p.propB);
                else if (pick == 2) Bush(b, at, s, p.propA);
                else Rock(b, at, s * 0.6f, p.propC);
                break;
            case SceneryStyle.Desert:
                if (pick < 2) Cactus(b, at, s, p.propA);
                else Mesa(b, at, s, pick == 2 ? p.propB : p.propC);
                break;
            case SceneryStyle.Night:
                if (pick < 2) Pine(b, at, s, p.trunk, p.propA);
                else if (pick == 2) Crystal(b, at, s, p.propB);
                else Rock(b, at, s * 0.7f, p.propC);
                break;
            case SceneryStyle.Coast:
                if (pick < 2) Palm(b, at, s, p.trunk, p.propA);
                else if (pick == 2) Hut(b, at, s, p.propC, p.propB);
                else Rock(b, at, s * 0.5f, p.propC);
                break;
            case SceneryStyle.Snow:
                if (pick < 3) Pine(b, at, s * 1.2f, p.trunk, pick == 0 ? p.propA : p.propB, Color.FromHex("#FFFFFF"));
                else Rock(b, at, s * 0.8f, p.propC);
                break;
            case SceneryStyle.Neon:
                Tower(b, at, s, p.trunk, pick % 2 == 0 ? p.propA : p.propB, p.propC);
                break;
        }
    }

    static void Tree(MeshBuilder b, Vector3 at, float s, Color trunk, Color leaves)
    {
        b.Cylinder(at + new Vector3(0, 0.6f * s, 0), 0.18f * s, 1.2f * s, trunk, 6);
        b.Sphere(at + new Vector3(0, 1.7f * s, 0), 0.9f * s, leaves, 4, 7);
    }

    /// <summary>
    /// Stacks a trunk and two tapering tiers that overlap, so no gap opens: trunk to 0.8 s, lower
    /// tier 0.6 s to 2.0 s, upper tier 1.7 s to a point at 2.9 s. Without a snow colour the upper
    /// tier takes the leaves' colour.
    /// </summary>
    static void Pine(MeshBuilder b, Vector3 at, float s, Color trunk, Color leaves, Color? snow = null)
    {
        b.Cylinder(at + new Vector3(0, 0.4f * s, 0), 0.15f * s, 0.8f * s, trunk, 6);
        b.Cylinder(at + new Vector3(0, 1.3f * s, 0), 0.9f * s, 1.4f * s, leaves, 7, 0.25f * s);
        b.Cylinder(at + new Vector3(0, 2.3f * s, 0), 0.6f * s, 1.2f * s, snow ?? leaves, 7, 0f);
    }

    static void Bush(MeshBuilder b, Vector3 at, float s, Color c)
    {
        b.Sphere(at + new Vector3(0, 0.35f * s, 0), 0.55f * s, c, 3, 6);
        b.Sphere(at + new Vector3(0.45f * s, 0.25f * s, 0.1f), 0.4f * s, c, 3, 6);
    }

    static void Rock(MeshBuilder b, Vector3 at, float s, Color c) => b.Ellipsoid(at + new Vector3(0, 0.3f * s, 0), new Vector3(0.9f, 0.6f, 0.8f) * s, c, 3, 5);

    /// <summary>
    /// The side arm stands off the trunk from 0.8 s to 1.6 s; the box bridges the space between,
    /// its ends buried in both.
    /// </summary>
    static void Cactus(MeshBuilder b, Vector3 at, float s, Color c)
    {
        b.Cylinder(at + new Vector3(0, 1.0f * s, 0), 0.25f * s, 2f * s, c, 6);
        b.Cylinder(at + new Vector3(0.45f * s, 1.2f * s, 0), 0.15f * s, 0.8f * s, c, 6);
        b.Box(at + new Vector3(0.25f * s, 0.85f * s, 0), new Vector3(0.45f * s, 0.2f * s, 0.2f * s), c);
    }

    static void Mesa(MeshBuilder b, Vector3 at, float s, Color c)
        => b.Cylinder(at + new Vector3(0, 0.9f * s, 0), 1.4f * s, 1.8f * s, c, 6, 1.0f * s);

    /// <summary>
    /// Each spike is centred at half its own height, so both stand on the ground and taper to a
    /// point.
    /// </summary>
    static void Crystal(MeshBuilder b, Vector3 at, float s, Color c)
    {
        b.Cylinder(at + new Vector3(0, 0.8f * s, 0), 0.35f * s, 1.6f * s, c, 5, 0f);
        b.Cylinder(at + new Vector3(0.4f * s, 0.5f * s, 0.2f), 0.22f * s, 1.0f * s, c, 5, 0f);
    }

    /// <summary>
    /// The trunk's top, at 2.6 s, is also where the leaves are joined.
    /// </summary>
    static void Palm(MeshBuilder b, Vector3 at, float s, Color trunk, Color leaves)
    {
        b.Cylinder(at + new Vector3(0, 1.3f * s, 0), 0.14f * s, 2.6f * s, trunk, 6, 0.1f * s);
        for (int i = 0; i < 5; i++)
        {
            // The right-hand rotation applies first: the leaf is tilted down about Z, then turned
            // to its place, 72 degrees from the next. The centre offset of 0.7 s goes through the
            // same rotation and is half the leaf's 1.4 s length, so the inner end stays at the
            // trunk.
            var rot = Quaternion.CreateFromAxisAngle(MathUtil.up, i * MathF.Tau / 5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
            b.Box(at + new Vector3(0, 2.6f * s, 0) + Vector3.Transform(new Vector3(0.7f * s, 0, 0), rot), new Vector3(1.4f * s, 0.08f * s, 0.35f * s), leaves, rot);
        }
    }

    static void Hut(MeshBuilder b, Vector3 at, float s, Color walls, Color roof)
    {
        b.Box(at + new Vector3(0, 0.6f * s, 0), new Vector3(1.6f * s, 1.2f * s, 1.4f * s), walls);
        // The roof starts at 1.2 s, right on top of the walls, and rises to a point at 2.0 s. Four
        // sides at radius 1.25 s make a square about 1.77 s wide, against walls of 1.6 s by 1.4 s.
        b.Cylinder(at + new Vector3(0, 1.6f * s, 0), 1.25f * s, 0.8f * s, roof, 4, 0f, Quaternion.CreateFromAxisAngle(MathUtil.up, MathF.PI / 4f));
    }

    static void Tower(MeshBuilder b, Vector3 at, float s, Color body, Color glow, Color windows)
    {
        // Height grows with scale from 6.2 to almost 9. At s = 1 it is 7, and the window rows run
        // from 0.8 to 6.2 in steps of 0.9, seven in all, stopping short of the roof slab.
        float h = 3f + s * 4f;
        b.Box(at + new Vector3(0, h * 0.5f, 0), new Vector3(1.6f * s, h, 1.6f * s), body);
        b.Box(at + new Vector3(0, h + 0.05f, 0), new Vector3(1.7f * s, 0.12f, 1.7f * s), glow);
        // The window rows stand out from the walls by a hair: their tops and bottoms never show.
        for (float y = 0.8f; y < h - 0.4f; y += 0.9f)
            b.Band(at + new Vector3(0, y, 0), new Vector3(1.62f * s, 0.12f, 1.62f * s), windows.Scaled(0.8f));
    }

    /// <summary>A dome around the camera, shading from the horizon colour up to the zenith colour; seen from inside (drawn from both sides, so one face each). Below its rim the view shows the fog colour.</summary>
    public static Mesh Sky(TrackPalette p)
    {
        var b = new MeshBuilder();
        const int rings = 10, segments = 20;
        const float r = 350f;
        // Gives the dome's point for a ring and a segment. Ring 0 is 0.12 radians below the
        // horizon, about 42 units down at radius 350, and ring 10 is the zenith. Segment 20 is a
        // full turn and lands on segment 0, which closes the dome.
        Vector3 P(int ring, int seg)
        {
            // ring 0 sits a little below the horizon so the fogged ground meets it.
            float phi = -0.12f + (MathF.PI / 2f + 0.12f) * ring / rings;
            float th = MathF.Tau * seg / segments;
            return new Vector3(MathF.Cos(phi) * MathF.Cos(th) * r, MathF.Sin(phi) * r, MathF.Cos(phi) * MathF.Sin(th) * r);
        }
        for (int ring = 0; ring < rings; ring++)
        {
            // The lowest bands take the fog's colour, so the fogged land fades into the sky.
            float k = MathF.Pow(Math.Max(0f, ring - 1.5f) / (rings - 2f), 0.7f);
            // Each band has one flat colour. Band 0 is fog, band 1 halfway to the horizon colour,
            // and from band 2 on k leads to the zenith colour: about 0.14 there and 0.96 in band
            // 9. The power below 1 makes the change faster near the horizon.
            var c = ring == 0 ? p.fog : ring == 1 ? Color.Lerp(p.fog, p.skyHorizon, 0.5f) : Color.Lerp(p.skyHorizon, p.skyTop, k);
            for (int s = 0; s < segments; s++)
            {
                var a = P(ring, s); var bb = P(ring, s + 1); var cc = P(ring + 1, s + 1); var d = P(ring + 1, s);
                // In the last band the two upper corners fall together at the zenith, so its quads
                // narrow to triangles.
                b.Quad(a, d, cc, bb, c);
            }
        }
        return b.ToMesh(p.name + " sky");
    }

    /// <summary>
    /// The variant seeds the shape and sets the number of puffs, 3 to 5 for the non-negative values
    /// that ThemeAssets passes.
    /// </summary>
    public static Mesh Cloud(Color c, int variant)
    {
        var b = new MeshBuilder();
        var rnd = new Random(variant * 7919 + 3);
        int puffs = 3 + variant % 3;
        for (int i = 0; i < puffs; i++)
        {
            // Centres the row on x = 0: three puffs stand at -1.6, 0 and 1.6, four at -2.4, -0.8,
            // 0.8 and 2.4.
            float x = (i - (puffs - 1) * 0.5f) * 1.6f;
            float r = 1.2f + (float)rnd.NextDouble() * 1.0f;
            b.Ellipsoid(new Vector3(x, (float)rnd.NextDouble() * 0.6f, (float)rnd.NextDouble() - 0.5f), new Vector3(r * 1.2f, r * 0.8f, r), c, 4, 7);
        }
        // A flat, slightly darker underside ties the puffs together; its width grows with their
        // number.
        b.Ellipsoid(new Vector3(0, -0.4f, 0), new Vector3(puffs * 1.1f, 0.7f, 1.4f), c.Scaled(0.95f), 3, 8);
        return b.ToMesh("cloud " + variant);
    }

    /// <summary>A coin standing upright, facing the runner.</summary>
    public static Mesh Coin(TrackPalette p)
    {
        // The suffix only keeps the two meshes' names apart; shape and colours are the same apart
        // from the number of sides.
        var coin = Coin(p, 12, "");
        // Most coins on screen are far down the track, a few pixels wide: six sides look the same there.
        coin.farCopy = Coin(p, 6, " far");
        coin.farDistance = 25f;
        return coin;
    }

    static Mesh Coin(TrackPalette p, int sides, string suffix)
    {
        // A cylinder's axis points up, so a quarter turn about X lays it along the track and the
        // flat faces look down the road. The inner disc is 0.1 thick against the rim's 0.08, so it
        // stands out by 0.01 on both faces and isn't hidden in the rim.
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.3f, 0.08f, p.coinRim, sides, -1f, up)
            .Cylinder(Vector3.Zero, 0.2f, 0.1f, p.coin, sides, -1f, up)
            .ToMesh(p.name + " coin" + suffix);
    }

    public static Mesh Gem(TrackPalette p)
    {
        // Two six-sided cones meet at y = 0 with the same radius, 0.3. The upper one closes at
        // 0.28; the lower one is given radius 0 at its base and 0.3 at its top, so it points down
        // to -0.44. Changing one radius alone would leave a step at the waist.
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0.14f, 0), 0.3f, 0.28f, p.gem, 6, 0f);
        b.Cylinder(new Vector3(0, -0.22f, 0), 0f, 0.44f, p.gemDark, 6, 0.3f);
        return b.ToMesh(p.name + " gem");
    }

    /// <summary>The round platform under the character in the loadout.</summary>
    public static Mesh LoadoutGround(TrackPalette p)
        => new MeshBuilder()
            .Cylinder(new Vector3(0, -0.15f, 0), 1.6f, 0.3f, p.ground, 16)
            .Cylinder(new Vector3(0, -0.35f, 0), 1.9f, 0.2f, p.kerbB, 16)
            .Cylinder(new Vector3(0, 0.01f, 0), 1.0f, 0.02f, p.road, 16)
            .ToMesh(p.name + " loadout ground");
}

/// <summary>The scenery a segment kind carries.</summary>
enum SegmentLook { Open, Bridge, Arches }
