using System.Numerics;

namespace Sprinter.Engine.Rendering;

public enum UiCommandKind { Rect, Picture, Text, PushClip, PopClip }

public enum TextAlign { Left, Center, Right }

/// <summary>How much of a rect or picture a command shows.</summary>
public enum UiFill
{
    /// <summary>All of it.</summary>
    None,
    /// <summary>A pie of <see cref="UiCommand.fillAmount"/> of a full turn, clockwise from the top (timers).</summary>
    Radial,
}

/// <summary>One 2D drawing command, in window pixels from the top-left corner.</summary>
public struct UiCommand
{
    public UiCommandKind kind;
    /// <summary>Position (top-left) and size in pixels.</summary>
    public Vector2 position, size;
    /// <summary>Degrees, clockwise, around the centre of the rectangle.</summary>
    public float rotation;
    public Color color;
    public float cornerRadius;
    /// <summary>Outline only, of this width, when above 0.</summary>
    public float outline;
    public Picture? picture;
    public string? text;
    /// <summary>Text drawn from a reused buffer instead of <see cref="text"/> (numbers that change).</summary>
    public TextBuffer? buffer;
    public float fontSize;
    public TextAlign align;
    /// <summary>Text in the bold face.</summary>
    public bool bold;
    /// <summary>Rect and Picture only: draw a part of the shape (a renderer that ignores it draws it whole).</summary>
    public UiFill fill;
    /// <summary>0 to 1, the share shown when <see cref="fill"/> is not None.</summary>
    public float fillAmount;
}

/// <summary>The 2D commands of one display frame, drawn in order over the 3D scene.</summary>
public sealed class UiDrawList
{
    readonly List<UiCommand> m_Commands = new(512);

    public IReadOnlyList<UiCommand> commands => m_Commands;
    public int count => m_Commands.Count;
    public UiCommand this[int i] => m_Commands[i];

    public void Clear() => m_Commands.Clear();
    public void Add(in UiCommand c) => m_Commands.Add(c);

    public void Rect(Vector2 pos, Vector2 size, Color color, float cornerRadius = 0f, float rotation = 0f, float outline = 0f)
        => m_Commands.Add(new UiCommand { kind = UiCommandKind.Rect, position = pos, size = size, color = color, cornerRadius = cornerRadius, rotation = rotation, outline = outline });

    public void Image(Picture picture, Vector2 pos, Vector2 size, Color tint, float rotation = 0f)
        => m_Commands.Add(new UiCommand { kind = UiCommandKind.Picture, picture = picture, position = pos, size = size, color = tint, rotation = rotation });

    /// <summary>Text laid out inside the box: aligned horizontally, centred vertically, one line per '\n'.</summary>
    public void Text(string text, Vector2 pos, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Left, bool bold = false)
        => m_Commands.Add(new UiCommand { kind = UiCommandKind.Text, text = text, position = pos, size = size, fontSize = fontSize, color = color, align = align, bold = bold });

    public void PushClip(Vector2 pos, Vector2 size) => m_Commands.Add(new UiCommand { kind = UiCommandKind.PushClip, position = pos, size = size });
    public void PopClip() => m_Commands.Add(new UiCommand { kind = UiCommandKind.PopClip });
}
