using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>Base of every widget component: it lives on an object with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UiBehaviour : Behaviour
{
    RectTransform? m_Rect;

    /// <summary>The widget's layout; added to the object when missing.</summary>
    public RectTransform rectTransform => m_Rect is { destroyed: false } r && r.gameObject == gameObject ? r : m_Rect = GetOrAddRect(gameObject);

    internal static RectTransform GetOrAddRect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    protected override void Awake() => _ = rectTransform;

    /// <summary>Whether the pointer can land on this widget (it then hides what lies under it).</summary>
    internal virtual bool isRaycastTarget => false;

    /// <summary>Whether this widget adds drawing commands.</summary>
    internal virtual bool draws => false;

    internal virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    internal virtual void Draw(UiDrawList list, float alpha) { }

    internal static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
