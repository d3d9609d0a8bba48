using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Rewards;

/// <summary>
/// The wheel's pointer. Its trigger area is off while the wheel turns; once switched on it takes
/// the first slot it covers, which is the slot under it at rest.
/// </summary>
public sealed class RoulettePointer : Behaviour
{
    /// <summary>The turning node that holds the slots.</summary>
    public Transform? container;
    /// <summary>Where the pointer stands around the wheel, in degrees anticlockwise from the right (90 is the top).</summary>
    public float pointerAngle = 90f;
    public bool triggerEnabled;

    RouletteRewardItem? m_item;

    public RouletteRewardItem? RewardItem => m_item;

    /// <summary>Forgets the slot and switches the trigger area off.</summary>
    public void ResetPointer()
    {
        m_item = null;
        triggerEnabled = false;
    }

    protected override void Update()
    {
        if (!triggerEnabled || m_item is not null || container is null) return;
        m_item = SlotAt(container, pointerAngle);
    }

    /// <summary>
    /// The slot whose wedge covers the direction <paramref name="angle"/>. Each slot is a wedge of
    /// the wheel centred on its own up direction, as wide as the wheel shared out among the slots.
    /// </summary>
    public static RouletteRewardItem? SlotAt(Transform container, float angle)
    {
        int count = container.childCount;
        if (count == 0) return null;
        float half = 180f / count;
        float wheel = container.gameObject.GetComponent<RectTransform>()?.rotation ?? 0f;
        for (int i = 0; i < count; i++)
        {
            var child = container.GetChild(i);
            var slot = child.gameObject.GetComponent<RouletteRewardItem>();
            if (slot is null) continue;
            float centre = 90f + wheel + (child.gameObject.GetComponent<RectTransform>()?.rotation ?? 0f);
            float delta = MathF.Abs(Wrap(angle - centre));
            if (delta <= half) return slot;
        }
        return null;
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
