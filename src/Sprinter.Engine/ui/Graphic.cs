using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.UI;

/// <summary>A widget that draws something in a colour: images, panels, texts.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color color = Color.white;
    /// <summary>Whether the pointer lands on this graphic (and is stopped by it).</summary>
    public bool raycastTarget = true;

    /// <summary>Set by a selectable that uses this graphic to show its state.</summary>
    internal Color m_Tint = Color.white;

    internal override bool isRaycastTarget => raycastTarget;
    internal override bool draws => true;

    /// <summary>The colour drawn this frame: own colour × state tint × the groups' alpha.</summary>
    protected Color FinalColor(float alpha)
    {
        var c = Multiply(color, m_Tint);
        return c with { a = c.a * alpha };
    }
}
