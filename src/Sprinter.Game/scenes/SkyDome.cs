using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Scenes;

/// <summary>A sky mesh that is the drawn sky while it is the most recently shown one (the menu's over the run's).</summary>
public sealed class SkyDome : Behaviour
{
    static readonly List<SkyDome> s_Shown = new();

    protected override void OnEnable()
    {
        s_Shown.Remove(this);
        s_Shown.Add(this);
        RenderSettings.sky = gameObject;
    }

    protected override void OnDisable()
    {
        s_Shown.Remove(this);
        for (int i = s_Shown.Count - 1; i >= 0; i--)
            if (!s_Shown[i].destroyed) { RenderSettings.sky = s_Shown[i].gameObject; return; }
        s_Shown.Clear();
        if (RenderSettings.sky == gameObject) RenderSettings.sky = null;
    }
}
