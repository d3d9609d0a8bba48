using Sprinter.Engine;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Scenes;

/// <summary>A sky mesh that is the drawn sky while it is the most recently shown one (the menu's over the run's).</summary>
public sealed class SkyDome : Behaviour
{
    static readonly WorldLocal<List<SkyDome>> s_ShownDomes = new(static () => new List<SkyDome>());

    static List<SkyDome> shown => s_ShownDomes.value!;

    protected override void OnEnable()
    {
        shown.Remove(this);
        shown.Add(this);
        RenderSettings.sky = gameObject;
    }

    protected override void OnDisable()
    {
        shown.Remove(this);
        for (int i = shown.Count - 1; i >= 0; i--)
            if (!shown[i].destroyed) { RenderSettings.sky = shown[i].gameObject; return; }
        shown.Clear();
        if (RenderSettings.sky == gameObject) RenderSettings.sky = null;
    }
}
