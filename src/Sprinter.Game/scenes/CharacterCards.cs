using System.Numerics;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>
/// Keeps the character screen's two cards apart in a window too narrow for them side by side at
/// full size: they either stay side by side, a little smaller, or go one above the other between
/// the title and BACK, whichever leaves them the larger. A wide window keeps the place they were
/// built with.
/// </summary>
public sealed class CharacterCards : Behaviour
{
    public RectTransform left = null!, right = null!;
    public Vector2 cardSize;
    /// <summary>Room the title takes above the cards and BACK below them, in layout units.</summary>
    public float top = 92f, bottom = 96f;
    const float k_Gap = 12f;

    Vector2 m_LeftPlace, m_RightPlace;
    bool m_Built;
    float m_Width = -1f, m_Height = -1f;

    protected override void Update()
    {
        var area = gameObject.GetComponent<RectTransform>()!.rect;
        if (area.width <= 0f || area.width == m_Width && area.height == m_Height) return;
        m_Width = area.width;
        m_Height = area.height;
        if (!m_Built)
        {
            m_LeftPlace = left.anchoredPosition;
            m_RightPlace = right.anchoredPosition;
            m_Built = true;
        }
        // The cards' own fit would shrink each alone and let them overlap; the scale is chosen here.
        SetFit(left, false);
        SetFit(right, false);

        float wideWidth = 2f * cardSize.X + 2f * m_LeftPlace.X + k_Gap;
        if (m_Width >= wideWidth)
        {
            Place(left, Skin.left, m_LeftPlace, 1f);
            Place(right, Skin.right, m_RightPlace, 1f);
            return;
        }
        float side = MathF.Min(1f, MathF.Min((m_Width - 3f * k_Gap) / (2f * cardSize.X), (m_Height - top - bottom) / cardSize.Y));
        float stacked = MathF.Min(1f, MathF.Min((m_Width - 2f * k_Gap) / cardSize.X, (m_Height - top - bottom - k_Gap) / (2f * cardSize.Y)));
        if (side >= stacked)
        {
            Place(left, Skin.left, new Vector2(k_Gap, m_LeftPlace.Y), side);
            Place(right, Skin.right, new Vector2(-k_Gap, m_RightPlace.Y), side);
        }
        else
        {
            Place(left, Skin.top, new Vector2(0f, -top), stacked);
            Place(right, Skin.bottom, new Vector2(0f, bottom), stacked);
        }
    }

    static void SetFit(RectTransform card, bool on)
    {
        if (card.gameObject.GetComponent<FitInParent>() is { } fit) fit.enabled = on;
    }

    static void Place(RectTransform card, Vector2 anchor, Vector2 position, float scale)
    {
        card.anchorMin = card.anchorMax = card.pivot = anchor;
        card.anchoredPosition = position;
        card.transform.localScale = new Vector3(scale, scale, 1f);
    }
}
