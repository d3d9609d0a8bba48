using System.Numerics;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>
/// Lets the arrow keys walk the controls of a popup and Enter press the one they point at, shown
/// by a ring round it: a button is pressed, a text field takes the typing (Enter again ends it),
/// and on a slider Left and Right move the bar while Up and Down walk on. Only controls that were
/// usable and on screen at the last layout count, so a popup covered by another, or one that has
/// just opened, leaves the keys alone.
/// </summary>
public sealed class KeyCursor : Behaviour
{
    /// <summary>Drawn round the current button; it hangs under that button while it points there.</summary>
    public Image? ring;

    readonly List<Selectable> m_Buttons = new();
    Selectable? m_Current;
    bool m_WasEditing;

    public Selectable? current => m_Current;

    /// <summary>Arrows and Enter over the buttons under <paramref name="parent"/>, with the ring that shows where they point.</summary>
    public static KeyCursor Add(Transform parent)
    {
        var cursor = parent.gameObject.AddComponent<KeyCursor>();
        var ring = UiFactory.Node("KeyRing", parent).gameObject.AddComponent<Image>();
        ring.color = Skin.primary;
        ring.outline = 4f;
        ring.cornerRadius = 20f;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        cursor.ring = ring;
        return cursor;
    }

    protected override void OnEnable()
    {
        m_Current = null;
        ring?.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        // A text field being typed in keeps the keys, also the Enter that ends the typing.
        bool editing = UiSystem.current.focused is not null;
        if (editing || m_WasEditing) { m_WasEditing = editing; return; }
        if (m_Current is Slider slider && slider.IsInteractable())
        {
            float step = (slider.maxValue - slider.minValue) * 0.1f;
            if (Input.GetKeyDown(KeyCode.Left)) { slider.value -= step; return; }
            if (Input.GetKeyDown(KeyCode.Right)) { slider.value += step; return; }
        }
        var dir = Vector2.Zero;
        if (Input.GetKeyDown(KeyCode.Left)) dir = new Vector2(-1, 0);
        else if (Input.GetKeyDown(KeyCode.Right)) dir = new Vector2(1, 0);
        else if (Input.GetKeyDown(KeyCode.Up)) dir = new Vector2(0, -1);
        else if (Input.GetKeyDown(KeyCode.Down)) dir = new Vector2(0, 1);
        bool enter = Input.GetKeyDown(KeyCode.Return);
        if (dir == Vector2.Zero && !enter) return;

        Collect();
        if (m_Buttons.Count == 0) return;
        if (m_Current is null || !m_Buttons.Contains(m_Current))
        {
            // The first key only shows where the cursor starts.
            PointAt(m_Buttons[0]);
            return;
        }
        if (enter) Use(m_Current);
        else if (Nearest(m_Current, dir) is { } next) PointAt(next);
    }

    static void Use(Selectable control)
    {
        if (control is Button button) button.Press();
        else if (control is InputField field) UiSystem.current.Focus(field);
    }

    void Collect()
    {
        m_Buttons.Clear();
        gameObject.GetComponentsInChildren(m_Buttons);
        for (int i = m_Buttons.Count - 1; i >= 0; i--)
        {
            var b = m_Buttons[i];
            if (b is not (Button or Slider or InputField) || !b.IsInteractable() || !b.rectTransform.laidOut) m_Buttons.RemoveAt(i);
        }
    }

    /// <summary>The closest button that way; one straight along the way beats one off to the side.</summary>
    Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var c = from.rectTransform.screenRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < m_Buttons.Count; i++)
        {
            var b = m_Buttons[i];
            if (b == from) continue;
            var d = b.rectTransform.screenRect.center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    public void PointAt(Selectable button)
    {
        m_Current = button;
        if (ring is null || ring.destroyed) return;
        ring.transform.SetParent(button.transform, false);
        ring.transform.SetAsLastSibling();
        ring.rectTransform.Stretch(-6f);
        ring.gameObject.SetActive(true);
    }
}
