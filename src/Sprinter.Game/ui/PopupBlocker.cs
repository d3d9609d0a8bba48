using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>While its object shows, the screens under it wait: their controls and keys are off.</summary>
public sealed class PopupBlocker : Behaviour
{
    public readonly List<CanvasGroup> behind = new();

    /// <summary>Makes <paramref name="popup"/> hold <paramref name="screen"/> off while it shows (with no screen, nothing).</summary>
    public static void Hold(GameObject popup, CanvasGroup? screen)
    {
        if (screen is null) return;
        var blocker = popup.GetComponent<PopupBlocker>() ?? popup.AddComponent<PopupBlocker>();
        blocker.behind.Add(screen);
    }

    // Only the groups this switched off come back on: one already off stays off.
    readonly List<CanvasGroup> m_Switched = new();

    protected override void OnEnable()
    {
        m_Switched.Clear();
        foreach (var g in behind)
        {
            if (g.destroyed || !g.interactable) continue;
            g.interactable = false;
            m_Switched.Add(g);
        }
    }

    protected override void OnDisable()
    {
        foreach (var g in m_Switched) if (!g.destroyed) g.interactable = true;
        m_Switched.Clear();
    }
}
