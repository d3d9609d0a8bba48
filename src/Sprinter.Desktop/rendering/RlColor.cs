/*
 * Turns the engine's float colours into Raylib's byte colours, rounding to the nearest step and
 * clamping, so 0.5 gives 128.
 */
using Sprinter.Engine.Rendering;

namespace Sprinter.Desktop.Rendering;

static class RlColor
{
    public static Raylib_cs.Color From(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Raylib_cs.Color Multiply(Color c, Color k) => new(Byte(c.r * k.r), Byte(c.g * k.g), Byte(c.b * k.b), Byte(c.a * k.a));

    public static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
