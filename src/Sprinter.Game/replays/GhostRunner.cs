using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.Replays;

/// <summary>
/// A see-through runner where the player's best run on this track stood at the same moment, and the
/// gap in metres on the HUD. It stands on the live track at the best run's distance, in its lane
/// and at its height, turned as the track turns there; where that stretch of track is not laid (far
/// ahead, or gone behind) it is not drawn.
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
    MeshRenderer? m_View;
    Text? m_Gap;
    GameObject? m_Hud;
    int m_ShownGap = int.MinValue;

    public float gap { get; private set; }
    /// <summary>The best run is set up beside this one and shown.</summary>
    public bool ready => m_Ghost is { ready: true };

    public static GhostRunner Follow(IGhost ghost, TrackManager track)
    {
        var go = new GameObject("Ghost");
        var view = go.AddComponent<MeshRenderer>();
        view.mesh = s_Figure.Value;
        view.material = s_Body;
        view.enabled = false;
        var g = go.AddComponent<GhostRunner>();
        g.m_Ghost = ghost;
        g.m_Track = track;
        g.m_View = view;
        var hud = Skin.Screen("GhostHud", 5);
        g.m_Hud = hud.gameObject;
        hud.gameObject.SetActive(false);
        var pill = Skin.Card("GhostGap", hud.transform, Skin.top, new Vector2(240, 46), new Vector2(0, -92));
        g.m_Gap = Skin.Label(pill.transform, "", Skin.k_Body, Skin.center, new Vector2(230, 42), Vector2.Zero, Skin.text, TextAlign.Center, "GhostGapText");
        return g;
    }

    /// <summary>One step of the ghost in step with the live run's; called by the recorder, which knows the run's steps.</summary>
    public void StepWithRun()
    {
        m_Ghost?.Step();
    }

    // Made during the run, it updates after the track has moved this step: the ghost and the live
    // run are then at the same step, and it stands where the live track is now.
    protected override void Update() => Place();

    /// <summary>Where the ghost stands and the gap, from the two runs as they are now.</summary>
    public void Place()
    {
        var ghost = m_Ghost;
        var tm = m_Track;
        if (ghost is null || tm is null) return;
        if (m_Hud is not null && m_Hud.activeSelf != ghost.ready) m_Hud.SetActive(ghost.ready);
        if (!ghost.ready)
        {
            if (m_View is not null) m_View.enabled = false;
            return;
        }
        gap = ghost.distance - tm.worldDistance;
        bool laid = tm.TrackPointAt(ghost.distance, out var at, out var turn);
        if (m_View is not null) m_View.enabled = laid;
        if (laid)
        {
            var o = ghost.offset;
            transform.SetPositionAndRotation(at + Vector3.Transform(new Vector3(o.X, o.Y, 0f), turn), turn);
        }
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
