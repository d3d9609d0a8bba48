using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.Replays;

/// <summary>
/// A see-through runner where the player's best run on this track stood at the same moment, and the
/// gap in metres on the HUD. It hangs under the player's runner, which moves along the track, so it
/// stands the gap ahead (or behind) on the same straight.
/// </summary>
public sealed class GhostRunner : Behaviour
{
    static readonly Material s_Body = new("ghost", new Color(0.45f, 0.85f, 1f, 0.55f)) { transparent = true, unlit = true };
    static readonly Lazy<Mesh> s_Figure = new(static () => new MeshBuilder()
        .Box(new Vector3(0f, 0.55f, 0f), new Vector3(0.46f, 0.7f, 0.3f), Color.white)
        .Box(new Vector3(0f, 1.12f, 0f), new Vector3(0.32f, 0.32f, 0.32f), Color.white)
        .Box(new Vector3(-0.12f, 0.1f, 0f), new Vector3(0.16f, 0.4f, 0.18f), Color.white)
        .Box(new Vector3(0.12f, 0.1f, 0f), new Vector3(0.16f, 0.4f, 0.18f), Color.white)
        .ToMesh("ghost-runner"));

    IGhost? m_Ghost;
    TrackManager? m_Track;
    Text? m_Gap;
    GameObject? m_Hud;
    int m_ShownGap = int.MinValue;

    public float gap { get; private set; }

    public static GhostRunner Follow(IGhost ghost, TrackManager track)
    {
        var runner = track.characterController!;
        var go = GameObject.CreateChild("Ghost", runner.transform);
        var view = go.AddComponent<MeshRenderer>();
        view.mesh = s_Figure.Value;
        view.material = s_Body;
        var g = go.AddComponent<GhostRunner>();
        g.m_Ghost = ghost;
        g.m_Track = track;
        var hud = Skin.Screen("GhostHud", 5);
        g.m_Hud = hud.gameObject;
        var pill = Skin.Card("GhostGap", hud.transform, Skin.top, new Vector2(240, 46), new Vector2(0, -92));
        g.m_Gap = Skin.Label(pill.transform, "", Skin.k_Body, Skin.center, new Vector2(230, 42), Vector2.Zero, Skin.text, TextAlign.Center, "GhostGapText");
        return g;
    }

    /// <summary>One step of the ghost, after the live run's step; called by the recorder, which knows the run's steps.</summary>
    public void StepWithRun()
    {
        var ghost = m_Ghost;
        var tm = m_Track;
        if (ghost is null || tm is null) return;
        ghost.Step();
        gap = ghost.distance - tm.worldDistance;
        var o = ghost.offset;
        transform.localPosition = new Vector3(o.X, o.Y, gap);
        int shown = (int)MathF.Round(gap);
        if (shown != m_ShownGap && m_Gap is not null)
        {
            m_ShownGap = shown;
            m_Gap.SetNumber(Math.Abs(shown), shown >= 0 ? "GHOST +" : "GHOST -", " m");
        }
    }

    public void Stop()
    {
        m_Ghost?.Dispose();
        m_Ghost = null;
        if (m_Hud is not null) Destroy(m_Hud);
        Destroy(gameObject);
    }
}
