/*
 * Describes wearable items as specs, each pairing a name, grade and slot with a build delegate
 * that adds simple solids to a mesh builder. A factory call creates no geometry: the delegate
 * keeps the chosen colours and does its work when it is invoked. Positions are relative to the
 * joint, with +Y up and +Z to the front. Head items scale with s.headSize apart from a few small
 * fixed offsets, while the back, cape and hand items have fixed sizes and ignore s. Parts are
 * placed to touch or overlap slightly, so moving one usually means moving its neighbours.
 */
using System.Numerics;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using static Sprinter.Content.CharacterFigure;

namespace Sprinter.Content;

/// <summary>The accessories the characters can wear, each built in the frame of the joint it hangs on.</summary>
public static class Accessories
{
    static readonly Color k_Black = Color.FromHex("#1B1B22");
    static readonly Color k_White = Color.FromHex("#F4F4F4");
    static readonly Color k_Gold = Color.FromHex("#F2C230");
    static readonly Color k_Metal = Color.FromHex("#9AA4B0");

    public static AccessorySpec Cap(string name, Color color, int grade = 0) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            // Read when the delegate runs, not when the spec is made, so one spec can be built for
            // heads of different sizes.
            float h = s.headSize;
            mb.Ellipsoid(new Vector3(0, 0.27f * h, -0.01f), new Vector3(0.175f, 0.1f, 0.17f) * h, color, 3, 8);
            mb.Box(new Vector3(0, 0.27f * h, 0.2f * h), new Vector3(0.2f, 0.025f, 0.13f) * h, color.Scaled(0.85f));
            // The dome is centred at 0.27h with a vertical radius of 0.1h, so its top is at 0.37h
            // and the button sits half sunk there.
            mb.Sphere(new Vector3(0, 0.37f * h, -0.01f), 0.025f * h, k_White, 2, 4);
        },
    };

    public static AccessorySpec Beanie(string name, Color color, Color pompom, int grade = 0) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            float h = s.headSize;
            mb.Ellipsoid(new Vector3(0, 0.28f * h, -0.01f), new Vector3(0.175f, 0.13f, 0.17f) * h, color, 3, 8);
            // The cuff's radius of 0.178h is just over the dome's 0.175h, which keeps it outside
            // the dome instead of hidden in it.
            mb.Cylinder(new Vector3(0, 0.22f * h, -0.01f), 0.178f * h, 0.06f * h, color.Scaled(0.8f), 8);
            mb.Sphere(new Vector3(0, 0.43f * h, -0.01f), 0.05f * h, pompom, 3, 5);
        },
    };

    public static AccessorySpec Glasses(string name, Color frame, Color lens, int grade = 0) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            float h = s.headSize;
            float y = 0.19f * h, z = 0.165f * h;
            mb.Box(new Vector3(-0.06f * h, y, z), new Vector3(0.09f, 0.065f, 0.02f) * h, lens);
            mb.Box(new Vector3(0.06f * h, y, z), new Vector3(0.09f, 0.065f, 0.02f) * h, lens);
            // The lenses' inner edges are 0.015h from the middle (0.06h less half of 0.09h). The
            // bridge reaches 0.025h each way, so it overlaps both.
            mb.Box(new Vector3(0, y + 0.02f * h, z), new Vector3(0.05f, 0.015f, 0.02f) * h, frame);
            // The arms run from z -0.04h to 0.16h, just past the back face of the lenses at
            // 0.155h.
            mb.Box(new Vector3(-0.16f * h, y, 0.06f * h), new Vector3(0.015f, 0.015f, 0.2f) * h, frame);
            mb.Box(new Vector3(0.16f * h, y, 0.06f * h), new Vector3(0.015f, 0.015f, 0.2f) * h, frame);
        },
    };

    public static AccessorySpec Crown(string name, int grade = 3) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            float h = s.headSize;
            mb.Cylinder(new Vector3(0, 0.35f * h, -0.01f), 0.12f * h, 0.07f * h, k_Gold, 8);
            // Five spikes, 72 degrees apart. The band's top is 0.35h + 0.035h = 0.385h, and a
            // spike 0.09h tall centred at 0.43h starts at that same height. Changing either height
            // needs the other adjusted.
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f;
                mb.Cylinder(new Vector3(MathF.Cos(a) * 0.1f * h, 0.43f * h, MathF.Sin(a) * 0.1f * h - 0.01f), 0.035f * h, 0.09f * h, k_Gold, 4, 0f);
            }
            mb.Sphere(new Vector3(0, 0.35f * h, 0.12f * h), 0.025f * h, Color.FromHex("#D6304A"), 2, 4);
        },
    };

    public static AccessorySpec Headband(string name, Color color, int grade = 1) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            float h = s.headSize;
            mb.Cylinder(new Vector3(0, 0.25f * h, -0.005f), 0.172f * h, 0.05f * h, color, 8);
            // The two tails get different pitches and opposite yaws, so they spread behind the
            // head instead of lying parallel.
            mb.Box(new Vector3(0.04f, 0.24f * h, -0.24f * h), new Vector3(0.04f, 0.03f, 0.16f) * h, color, MathUtil.Euler(20, 15, 0));
            mb.Box(new Vector3(-0.04f, 0.22f * h, -0.23f * h), new Vector3(0.04f, 0.03f, 0.14f) * h, color, MathUtil.Euler(35, -15, 0));
        },
    };

    public static AccessorySpec Mask(string name, Color color, int grade = 1) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            float h = s.headSize;
            // The top is at 0.1h + 0.09h = 0.19h, the height at which Glasses centres its lenses,
            // so the mask covers only the lower face.
            mb.Ellipsoid(new Vector3(0, 0.1f * h, 0.01f), new Vector3(0.168f, 0.09f, 0.16f) * h, color, 3, 8);
        },
    };

    public static AccessorySpec Helmet(string name, Color color, Color visor, int grade = 2) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            float h = s.headSize;
            mb.Ellipsoid(new Vector3(0, 0.22f * h, -0.01f), new Vector3(0.2f, 0.2f, 0.2f) * h, color, 4, 8);
            mb.Box(new Vector3(0, 0.19f * h, 0.17f * h), new Vector3(0.26f, 0.09f, 0.06f) * h, visor);
            // Centred on the shell's highest point, 0.22h + 0.2h = 0.42h, so that the lower half
            // of the ridge is buried and the upper half shows.
            mb.Box(new Vector3(0, 0.42f * h, -0.01f), new Vector3(0.05f, 0.05f, 0.3f) * h, color.Scaled(0.75f));
        },
    };

    public static AccessorySpec Headphones(string name, Color color, int grade = 1) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            float h = s.headSize;
            // A cylinder stands along Y; a quarter turn about Z lays it along X, so the ear cups
            // face sideways.
            var side = MathUtil.Euler(0, 0, 90);
            mb.Cylinder(new Vector3(-0.17f * h, 0.17f * h, 0), 0.06f * h, 0.05f * h, color, 8, -1f, side);
            mb.Cylinder(new Vector3(0.17f * h, 0.17f * h, 0), 0.06f * h, 0.05f * h, color, 8, -1f, side);
            mb.Box(new Vector3(0, 0.36f * h, 0), new Vector3(0.34f, 0.03f, 0.04f) * h, k_Black);
            // Each upright spans 0.2h to 0.36h, from inside the ear cup, whose top is at 0.23h, to
            // the middle of the headband.
            mb.Box(new Vector3(-0.175f * h, 0.28f * h, 0), new Vector3(0.03f, 0.16f, 0.04f) * h, k_Black);
            mb.Box(new Vector3(0.175f * h, 0.28f * h, 0), new Vector3(0.03f, 0.16f, 0.04f) * h, k_Black);
        },
    };

    public static AccessorySpec PaintBucket(string name, int grade = 1) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Head,
        build = (mb, s) =>
        {
            float h = s.headSize;
            // Narrows from 0.15h at the bottom to 0.12h at the top, like a bucket worn upside
            // down. It spans 0.3h to 0.46h, and the handle below is placed to rest on that top.
            mb.Cylinder(new Vector3(0, 0.38f * h, -0.01f), 0.15f * h, 0.16f * h, k_Metal, 8, 0.12f * h);
            mb.Cylinder(new Vector3(0, 0.3f * h, -0.01f), 0.152f * h, 0.03f * h, Color.FromHex("#E84A8A"), 8);
            // The drip's top, at 0.29h, lies within the paint band, which starts at 0.285h, so the
            // paint appears to run from it.
            mb.Box(new Vector3(0.08f * h, 0.24f * h, 0.12f * h), new Vector3(0.04f, 0.1f, 0.04f) * h, Color.FromHex("#E84A8A"));
            mb.Box(new Vector3(-0.11f * h, 0.22f * h, 0.06f * h), new Vector3(0.04f, 0.12f, 0.04f) * h, Color.FromHex("#3FC1E8"));
            mb.Box(new Vector3(0, 0.47f * h, -0.01f), new Vector3(0.22f, 0.02f, 0.02f) * h, k_Black);
        },
    };

    public static AccessorySpec Backpack(string name, Color color, int grade = 0) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Back,
        build = (mb, s) =>
        {
            mb.Box(new Vector3(0, 0.22f, -0.24f), new Vector3(0.26f, 0.3f, 0.12f), color);
            mb.Box(new Vector3(0, 0.14f, -0.31f), new Vector3(0.2f, 0.12f, 0.04f), color.Scaled(0.8f));
            // One box serves as a whole strap: it runs from z -0.21, inside the pack, through the
            // body to 0.15 in front.
            mb.Box(new Vector3(-0.09f, 0.22f, -0.03f), new Vector3(0.04f, 0.36f, 0.36f), color.Scaled(0.6f));
            mb.Box(new Vector3(0.09f, 0.22f, -0.03f), new Vector3(0.04f, 0.36f, 0.36f), color.Scaled(0.6f));
        },
    };

    public static AccessorySpec Jetpack(string name, int grade = 2) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Back,
        build = (mb, s) =>
        {
            // The stack depends on shared heights: a tank spans y 0.05 to 0.39, its nose cone
            // starts at 0.39, and its nozzle ends at 0.05. A change to the tank's length or height
            // has to move both.
            mb.Cylinder(new Vector3(-0.08f, 0.22f, -0.25f), 0.075f, 0.34f, k_Metal, 8);
            mb.Cylinder(new Vector3(0.08f, 0.22f, -0.25f), 0.075f, 0.34f, k_Metal, 8);
            mb.Cylinder(new Vector3(-0.08f, 0.42f, -0.25f), 0.075f, 0.06f, Color.FromHex("#D6304A"), 8, 0f);
            mb.Cylinder(new Vector3(0.08f, 0.42f, -0.25f), 0.075f, 0.06f, Color.FromHex("#D6304A"), 8, 0f);
            mb.Cylinder(new Vector3(-0.08f, 0.02f, -0.25f), 0.04f, 0.06f, k_Black, 6, 0.06f);
            mb.Cylinder(new Vector3(0.08f, 0.02f, -0.25f), 0.04f, 0.06f, k_Black, 6, 0.06f);
            // Spans z -0.21 to -0.15, so it cuts into both tanks, whose front is at -0.175, and
            // ties them together.
            mb.Box(new Vector3(0, 0.25f, -0.18f), new Vector3(0.3f, 0.1f, 0.06f), k_Black);
        },
    };

    public static AccessorySpec Cape(string name, Color color, Color lining, int grade = 2) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Cape,
        build = (mb, s) =>
        {
            // Centred half its height below the joint, so the top edge is at y 0 and the cloth
            // swings from there when the joint turns.
            mb.Box(new Vector3(0, -0.28f, -0.02f), new Vector3(0.38f, 0.56f, 0.02f), color);
            // Sits 0.005 in front of the outer cloth, so the faces do not coincide, and is 0.04
            // smaller each way, leaving a 0.02 border of the outer colour.
            mb.Box(new Vector3(0, -0.28f, 0.0f), new Vector3(0.34f, 0.52f, 0.01f), lining);
            mb.Box(new Vector3(0, 0.0f, 0.06f), new Vector3(0.32f, 0.05f, 0.1f), color.Scaled(0.85f));
        },
    };

    public static AccessorySpec Scarf(string name, Color color, int grade = 0) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Back,
        build = (mb, s) =>
        {
            // Hangs on the back joint, not the head, so it stays put when the head turns; the 0.41
            // lifts it to the neck.
            mb.Cylinder(new Vector3(0, 0.41f, 0), 0.12f, 0.07f, color, 8);
            mb.Box(new Vector3(0.05f, 0.3f, -0.15f), new Vector3(0.07f, 0.22f, 0.03f), color, MathUtil.Euler(-25, 0, 0));
        },
    };

    public static AccessorySpec Pitchfork(string name, int grade = 0) => new()
    {
        name = name, grade = grade, slot = AccessorySlot.Hand,
        build = (mb, s) =>
        {
            var red = Color.FromHex("#7A1E1E");
            // The quarter turn about X lays the shaft along Z, from -0.4 to 0.5, where the
            // crossbar is centred.
            mb.Cylinder(new Vector3(0, -0.23f, 0.05f), 0.018f, 0.9f, red, 5, -1f, MathUtil.Euler(90, 0, 0));
            mb.Box(new Vector3(0, -0.23f, 0.5f), new Vector3(0.16f, 0.03f, 0.03f), k_Metal);
            // Prongs at x -0.07, 0 and 0.07 stay within the crossbar's half width of 0.08. They
            // start at its centre, z 0.5, and taper to points at 0.62.
            for (int i = -1; i <= 1; i++)
                mb.Cylinder(new Vector3(i * 0.07f, -0.23f, 0.56f), 0.015f, 0.12f, k_Metal, 4, 0f, MathUtil.Euler(90, 0, 0));
        },
    };
}
