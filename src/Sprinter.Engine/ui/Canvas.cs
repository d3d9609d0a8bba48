using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>
/// The root of a tree of widgets. The canvas is laid out in units of a 1280×720 reference and
/// scaled uniformly to the window so nothing stretches: the scale is the smaller of the two
/// ratios, and the canvas grows in the other direction so edge-anchored widgets stay at the edges.
/// A tall window would shrink that to tiny text, so the canvas also has a portrait reference
/// (720×1100): whichever of the two gives the larger scale wins, and <see cref="portrait"/> tells
/// the widgets with a <see cref="PortraitPlacement"/> to take their portrait place.
/// Canvases draw in ascending <see cref="sortingOrder"/>, equal orders in the order they were enabled.
/// A canvas whose object also carries a <see cref="WorldAnchor"/> is a small panel hung over a scene
/// object instead: it keeps its own size and follows the anchor's target on screen.
/// A canvas below another canvas is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 k_ReferenceResolution = new(1280f, 720f);

    public int sortingOrder;
    /// <summary>While shown, the canvases drawn under it get no keys (its backdrop already stops the pointer).</summary>
    public bool modal;
    public static readonly Vector2 k_PortraitResolution = new(720f, 1100f);

    public Vector2 referenceResolution = k_ReferenceResolution;
    public Vector2 portraitResolution = k_PortraitResolution;

    internal int m_EnableSerial;

    /// <summary>Pixels per canvas unit, as of the last layout pass.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>Canvas size in layout units, as of the last layout pass.</summary>
    public Vector2 size { get; internal set; } = k_ReferenceResolution;

    public RectTransform rectTransform => UiBehaviour.GetOrAddRect(gameObject);

    protected override void OnEnable() => World.current.ui.Register(this);
    protected override void OnDisable() => World.current.ui.Unregister(this);

    /// <summary>True when the last layout pass used the portrait reference.</summary>
    public bool portrait { get; internal set; }

    /// <summary>The scale for a window of this size.</summary>
    public float ScaleFor(int width, int height) => ScaleFor(width, height, out _);

    /// <summary>The scale for a window of this size, and whether the portrait reference gave it.</summary>
    public float ScaleFor(int width, int height, out bool usePortrait)
    {
        float wide = MathF.Min(width / referenceResolution.X, height / referenceResolution.Y);
        float tall = MathF.Min(width / portraitResolution.X, height / portraitResolution.Y);
        usePortrait = tall > wide;
        return MathF.Max(1e-4f, usePortrait ? tall : wide);
    }
}
