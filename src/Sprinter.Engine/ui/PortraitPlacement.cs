using System.Numerics;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>
/// A second place for a widget, taken while its canvas is laid out in portrait (see
/// <see cref="Canvas.portrait"/>); the place it had when this was added comes back in landscape.
/// The place is only switched when the orientation changes, so code that moves the widget at run
/// time keeps its say until the window turns.
/// </summary>
public sealed class PortraitPlacement : Behaviour
{
    public Vector2 anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition;
    /// <summary>Uniform scale about the pivot while in portrait, for a card that must give up room.</summary>
    public float scale = 1f;

    /// <summary>The scale the widget takes in the orientation last applied.</summary>
    public float currentScale => m_Applied == 1 ? scale : 1f;

    Vector2 m_WideMin, m_WideMax, m_WidePivot, m_WideSize, m_WidePosition;
    int m_Applied = -1;

    /// <summary>Gives <paramref name="rt"/> a portrait place at one anchor point, keeping its current place for landscape.</summary>
    public static PortraitPlacement Place(RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position = default, float scale = 1f)
    {
        var p = rt.gameObject.GetComponent<PortraitPlacement>() ?? rt.gameObject.AddComponent<PortraitPlacement>();
        p.m_WideMin = rt.anchorMin; p.m_WideMax = rt.anchorMax; p.m_WidePivot = rt.pivot;
        p.m_WideSize = rt.sizeDelta; p.m_WidePosition = rt.anchoredPosition;
        p.anchorMin = p.anchorMax = p.pivot = anchor;
        p.sizeDelta = size;
        p.anchoredPosition = position;
        p.scale = scale;
        p.m_Applied = -1;
        return p;
    }

    internal void Apply(RectTransform rt, bool portrait)
    {
        int want = portrait ? 1 : 0;
        if (m_Applied == want) return;
        m_Applied = want;
        if (portrait) Set(rt, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition);
        else Set(rt, m_WideMin, m_WideMax, m_WidePivot, m_WideSize, m_WidePosition);
        if (scale != 1f) rt.transform.localScale = new Vector3(currentScale, currentScale, 1f);
    }

    static void Set(RectTransform rt, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 position)
    {
        rt.anchorMin = min; rt.anchorMax = max; rt.pivot = pivot; rt.sizeDelta = size; rt.anchoredPosition = position;
    }
}
