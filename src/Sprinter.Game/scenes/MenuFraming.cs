using System.Numerics;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.States;
using UiRect = Sprinter.Engine.UI.Rect;

namespace Sprinter.Scenes;

/// <summary>
/// Points the menu's camera so the turning character stands clear of the cards. A wide window keeps
/// the camera where it was built; a tall one stacks the cards above the character, so the camera
/// backs off and lifts until the character fits the free space left: under the cards, or between
/// them when that gap gives it more room.
/// </summary>
public sealed class MenuFraming : Behaviour
{
    public LoadoutState loadout = null!;
    public RectTransform leftCard = null!, rightCard = null!, nameLabel = null!;
    /// <summary>Room kept between the character and the widgets round it, in pixels.</summary>
    public float margin = 16f;

    // What a turning model reaches beyond its measured pose: swinging arms, a raised hand.
    const float k_RadiusSlack = 1.1f, k_HeightSlack = 1.12f;
    // Below a card is its drop shadow.
    const float k_CardShadow = 8f;

    Camera? m_Camera;
    Canvas? m_Canvas;
    Vector3 m_WidePosition;
    Quaternion m_WideRotation;
    bool m_HasWide;
    GameObject? m_Measured;
    float m_Radius = 0.3f, m_Height = 1.3f;
    int m_Width, m_HeightPx;
    UiRect m_Left, m_Right, m_Name;
    bool m_Portrait;
    readonly List<MeshRenderer> m_Renderers = new();

    /// <summary>The turning character's reach about its standing point: across, and up from its feet.</summary>
    public (float radius, float height) reach => (m_Radius, m_Height);

    protected override void Update()
    {
        m_Camera ??= gameObject.GetComponent<Camera>();
        m_Canvas ??= nameLabel.gameObject.GetComponentInParent<Canvas>();
        if (m_Camera is null || m_Canvas is null) return;
        if (!m_HasWide)
        {
            m_WidePosition = transform.localPosition;
            m_WideRotation = transform.localRotation;
            m_HasWide = true;
        }
        bool changed = false;
        if (loadout.shownCharacter is { } model && model != m_Measured && model.transform.parent == loadout.charPosition)
        {
            Measure(model);
            changed = true;
        }
        int w = Screen.width, h = Screen.height;
        var left = leftCard.screenRect;
        var right = rightCard.screenRect;
        var name = nameLabel.screenRect;
        if (!changed && w == m_Width && h == m_HeightPx && m_Portrait == m_Canvas.portrait && left == m_Left && right == m_Right && name == m_Name) return;
        (m_Width, m_HeightPx, m_Portrait, m_Left, m_Right, m_Name) = (w, h, m_Canvas.portrait, left, right, name);
        transform.localPosition = m_WidePosition;
        transform.localRotation = m_WideRotation;
        if (m_Portrait) Fit(w, h, left, right, name);
    }

    void Measure(GameObject model)
    {
        m_Measured = model;
        // Everything the character could wear counts, so dressing it in the equipment screen cannot push it over a card.
        model.GetComponentsInChildren(m_Renderers, includeInactive: true);
        var foot = model.transform.position;
        float radius = 0f, height = 0f;
        foreach (var r in m_Renderers)
        {
            if (r.mesh is null) continue;
            var b = r.mesh.bounds;
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var e = b.size / 2f;
                var c = b.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                var d = Vector3.Transform(c, m) - foot;
                radius = MathF.Max(radius, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
                height = MathF.Max(height, d.Y);
            }
        }
        m_Renderers.Clear();
        if (radius > 0f && height > 0f) (m_Radius, m_Height) = (radius * k_RadiusSlack, height * k_HeightSlack);
    }

    void Fit(int w, int h, UiRect left, UiRect right, UiRect name)
    {
        var below = Shrink(MinMax(0f, MathF.Max(left.yMax, right.yMax) + k_CardShadow, w, name.y));
        var between = Shrink(MinMax(left.xMax, MathF.Min(left.y, right.y), right.x, name.y));
        var now = Box(w, h);
        float fitBelow = Scale(below, now), fitBetween = Scale(between, now);
        if (fitBelow <= 0f && fitBetween <= 0f) return;
        var target = fitBelow >= fitBetween ? below : between;
        // The projection is not linear in the camera's place: a few rounds settle it to well under a pixel.
        for (int round = 0; round < 4; round++)
        {
            var box = Box(w, h);
            var centre = Centre();
            float depth = Vector3.Dot(centre - transform.position, transform.forward);
            float f = Scale(target, box);
            transform.position += transform.forward * (depth * (1f - 1f / f));
            box = Box(w, h);
            depth = Vector3.Dot(centre - transform.position, transform.forward);
            float worldPerPixel = 2f * depth * MathF.Tan(m_Camera!.fieldOfView * MathF.PI / 360f) / h;
            var shift = target.center - box.center;
            transform.position += (-transform.right * shift.X + transform.up * shift.Y) * worldPerPixel;
        }
    }

    static UiRect MinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    UiRect Shrink(UiRect r) => MinMax(r.x + margin, r.y + margin, r.xMax - margin, r.yMax - margin);

    static float Scale(UiRect target, UiRect box)
        => target.width <= 0f || target.height <= 0f ? 0f : MathF.Min(target.width / box.width, target.height / box.height);

    Vector3 Centre() => loadout.charPosition.position + new Vector3(0f, m_Height / 2f, 0f);

    /// <summary>Where the turning character can reach on screen, by the renderer's own projection.</summary>
    public UiRect Box(int w, int h)
    {
        var foot = loadout.charPosition.position;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = foot + new Vector3((i & 1) == 0 ? -m_Radius : m_Radius, (i & 2) == 0 ? 0f : m_Height, (i & 4) == 0 ? -m_Radius : m_Radius);
            var s = Projection.WorldToScreen(m_Camera!, p, w, h, out _);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return MinMax(x0, y0, x1, y1);
    }
}
