using System.Collections;
using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Assets;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Track;

namespace Sprinter.Scenes;

/// <summary>
/// What the run state does, reduced to what the preview needs: start the run once the themes have
/// loaded, run the power-ups, and when the runner is out, show the knock-out and start a new run.
/// </summary>
public sealed class RunPreviewDriver : Behaviour
{
    static readonly int s_DeadHash = Animator.StringToHash("Dead");
    const float k_RestartDelay = 2.5f;

    public TrackManager? track;
    public CharacterInputController? runner;
    /// <summary>Show every accessory of the character, so the preview shows them off.</summary>
    public bool wearAccessories = true;

    bool m_Started;
    bool m_Dressed;
    bool m_Lost;

    protected override void Update()
    {
        var tm = track;
        var r = runner;
        if (tm is null || r is null) return;
        if (!m_Started)
        {
            if (!ThemeDatabase.loaded) return;
            m_Started = true;
            StartCoroutine(tm.Begin());
            return;
        }
        if (!m_Dressed && r.character is not null)
        {
            m_Dressed = true;
            if (wearAccessories)
                foreach (var a in r.character.accessories) a.gameObject.SetActive(true);
        }
        TickPowerUps(r);
        if (!m_Lost && tm.isLoaded && r.character is not null && r.currentLife <= 0)
        {
            m_Lost = true;
            r.CleanConsumable();
            r.character.animationController?.SetBool(s_DeadHash, true);
            if (r.characterCollider?.koParticle is not null) r.characterCollider.koParticle.gameObject.SetActive(true);
            StartCoroutine(NextRun(tm));
        }
    }

    static void TickPowerUps(CharacterInputController r)
    {
        var list = r.consumables;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            c.Tick(r);
            if (c.active) continue;
            c.Ended(r);
            list.RemoveAt(i);
            AssetLoader.ReleaseInstance(c.gameObject);
        }
    }

    IEnumerator NextRun(TrackManager tm)
    {
        yield return new WaitForSeconds(k_RestartDelay);
        tm.End();
        m_Lost = false;
        m_Dressed = false;
        yield return tm.Begin();
    }
}
