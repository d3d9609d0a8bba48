using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.UI;

/// <summary>A background image for a screen or popup: dark, slightly rounded, blocks the pointer.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        color = new Color(0.08f, 0.1f, 0.16f, 0.9f);
        cornerRadius = 12f;
    }
}
