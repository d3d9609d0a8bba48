/*
 * Checks the animation code by stepping a headless host and comparing states, normalized times,
 * bone poses and the order of enter and exit hooks. Controller builds one small state machine, and
 * most tests hang it on a fresh model with Rig, set parameters or call Play, then step. The
 * Recorder hooks on its states write into the list that the tests compare as one string. Expected
 * numbers rest on 60 steps to the second, and the step that enters a state through a transition
 * adds no time to it. The last test covers the simpler clip player, which has no states.
 */
using System.Numerics;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Maths;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The first four are hashes of parameter names, the rest of state names. The trigger is "Hit"
    /// and the state it leads to is "HitState", so the two must not be swapped.
    /// </summary>
    static readonly int s_Moving = Animator.StringToHash("Moving");
    static readonly int s_Hit = Animator.StringToHash("Hit");
    static readonly int s_Dead = Animator.StringToHash("Dead");
    static readonly int s_JumpSpeed = Animator.StringToHash("JumpSpeed");
    static readonly int s_Idle = Animator.StringToHash("Idle");
    static readonly int s_Run = Animator.StringToHash("Run");
    static readonly int s_HitState = Animator.StringToHash("HitState");
    static readonly int s_Jump = Animator.StringToHash("Jump");

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own host
    /// before it makes any scene object.
    /// </summary>
    readonly HeadlessHost m_Host = new();
    readonly List<string> m_Events = new();

    /// <summary>
    /// Logs a state's enter and exit under its label. The log may be null, in which case only the
    /// count is kept.
    /// </summary>
    sealed class Recorder : StateMachineBehaviour
    {
        public List<string>? log;
        public string label = "";
        public int enters;
        public override void OnStateEnter(Animator a, AnimatorStateInfo info, int layer) { enters++; log?.Add("enter " + label); }
        public override void OnStateExit(Animator a, AnimatorStateInfo info, int layer) => log?.Add("exit " + label);
    }

    /// <summary>Idle ⇄ Run on "Moving"; any state → HitState on the "Hit" trigger, back to Run at its end; Jump by Play only.</summary>
    AnimatorController Controller(float blend = 0f)
    {
        var c = new AnimatorController("runner");
        int leg = c.Bone("Leg");
        c.AddParameter("Moving", AnimatorParameterType.Bool);
        c.AddParameter("Hit", AnimatorParameterType.Trigger);
        c.AddParameter("Dead", AnimatorParameterType.Bool);
        c.AddParameter("JumpSpeed", AnimatorParameterType.Float, 1f);
        var idle = c.AddState("Idle", 1f, loop: true);
        // Pose functions receive normalized time, not seconds: a quarter second into this 0.5 s
        // clip t is 0.5 and the leg is turned 45 degrees.
        var run = c.AddState("Run", 0.5f, loop: true, (p, t) => p.Rotate(leg, new Vector3(90f * t, 0, 0)));
        var hit = c.AddState("HitState", 0.5f, loop: false);
        // The clip's rate is multiplied by JumpSpeed, whose default of 1 leaves it at normal speed
        // until a test sets it.
        var jump = c.AddState("Jump", 1f, loop: false, (p, t) => p.Offset(leg, new Vector3(0, 2f * t, 0))).SetSpeedParameter("JumpSpeed");
        idle.AddTransition(run).When("Moving").WithDuration(blend);
        run.AddTransition(idle).When("Moving", AnimatorConditionMode.IfNot).WithDuration(blend);
        c.AddAnyStateTransition(hit).When("Hit");
        // Exit time is counted in clip lengths, so 1 means the whole 0.5 s has played.
        hit.AddTransition(run).WithExitTime(1f).WithDuration(blend);
        // All recorders share one list, so the order of hooks across different states can be
        // checked.
        foreach (var s in new[] { idle, run, hit, jump }) s.AddBehaviour(new Recorder { log = m_Events, label = s.name });
        return c;
    }

    /// <summary>
    /// Builds model, Hips and Leg, with the leg two levels down and resting at Y = 1. Pose offsets
    /// add to that rest position, so expected heights start from 1.
    /// </summary>
    Animator Rig(AnimatorController c, out Transform leg)
    {
        var go = new GameObject("model");
        leg = GameObject.CreateChild("Leg", GameObject.CreateChild("Hips", go.transform).transform).transform;
        leg.localPosition = new Vector3(0, 1, 0);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    int Current(Animator a) => a.GetCurrentAnimatorStateInfo(0).shortNameHash;

    [Fact]
    public void ParametersAndTriggersDriveTransitions()
    {
        var a = Rig(Controller(), out _);
        m_Host.Step();
        Assert.Equal(s_Idle, Current(a));

        a.SetBool(s_Moving, true);
        m_Host.Step();
        Assert.Equal(s_Run, Current(a));

        a.SetTrigger(s_Hit);
        m_Host.Step();
        Assert.Equal(s_HitState, Current(a));
        Assert.False(a.GetBool(s_Hit));                  // the trigger was used up
        // The step above entered HitState at time 0, so 29 steps reach 29/30 of the clip and the
        // next one completes it.
        m_Host.Steps(29);
        Assert.Equal(s_HitState, Current(a));            // 0.5 s clip: 30 steps
        m_Host.Step();
        Assert.Equal(s_Run, Current(a));

        // Any-state transitions apply from every state, but do not restart the state they lead to.
        a.Play(s_Jump);
        a.SetTrigger(s_Hit);
        m_Host.Step();
        Assert.Equal(s_HitState, Current(a));
        m_Host.Steps(10);
        a.SetTrigger(s_Hit);
        m_Host.Step();
        // Ten steps plus this one since HitState was entered make 11 of its 30; a restart would
        // have shown 0.
        Assert.Equal(11f / 30f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.True(a.GetBool(s_Hit));                   // still waiting for a transition that takes it
        // Left set, the trigger could pull the animator back into HitState as soon as Run is
        // current.
        a.ResetTrigger(s_Hit);
        // 11 + 19 = 30 steps, exactly the end of the clip.
        m_Host.Steps(19);
        Assert.Equal(s_Run, Current(a));

        Assert.Equal(
            "enter Idle|exit Idle|enter Run|exit Run|enter HitState|exit HitState|enter Run|exit Run|enter Jump|exit Jump|enter HitState|exit HitState|enter Run",
            string.Join("|", m_Events));
    }

    [Fact]
    public void PlaySwitchesAtOnceRestartsAndIgnoresUnknownStates()
    {
        var a = Rig(Controller(), out var leg);
        var logs = new List<string>();
        Log.messageReceived += (_, m) => logs.Add(m);
        m_Host.Step();
        // Play takes effect within the call: the state and the clip length are checked before any
        // further step.
        a.Play("Jump");
        Assert.Equal(s_Jump, Current(a));
        Assert.Equal(1f, a.currentClipLength);
        m_Host.Steps(30);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(2f, leg.localPosition.Y, 3);        // rest 1 plus half of 2

        a.Play(s_Jump);                                   // the same state starts over
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // The pose is applied by Play as well, so the leg is back at its rest height without a
        // step.
        Assert.Equal(1f, leg.localPosition.Y, 3);

        a.Play(Animator.StringToHash("Nope"));
        Assert.Equal(s_Jump, Current(a));
        Assert.Contains(logs, l => l.Contains("could not be found"));
        // Restarting a state counts as leaving and entering it, hence the second pair for Jump;
        // the unknown state adds no hook.
        Assert.Equal("enter Idle|exit Idle|enter Jump|exit Jump|enter Jump", string.Join("|", m_Events));
    }

    [Fact]
    public void TimeStopsAtTimeScaleZeroAndFollowsSpeedParameters()
    {
        var a = Rig(Controller(), out _);
        a.Play(s_Jump);
        m_Host.Steps(15);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        Time.timeScale = 0f;
        m_Host.Steps(60);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        Time.timeScale = 1f;
        a.SetFloat(s_JumpSpeed, 2f);
        m_Host.Steps(15);
        // 15 steps at double speed add 0.5 to the 0.25 reached before the pause.
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        a.enabled = false;                                // switched off: the pose freezes
        m_Host.Steps(15);
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.enabled = true;
        a.speed = 0.5f;
        // The animator's speed and the state's parameter multiply: 0.5 × 2 = 1, so 24 steps add
        // 0.4 to 0.75. Jump has no way out, so it stays current beyond 1.
        m_Host.Steps(24);
        Assert.Equal(1.15f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);   // keeps counting past the end
    }

    [Fact]
    public void BlendsEnterAtTheStartAndExitAtTheEnd()
    {
        var a = Rig(Controller(blend: 0.25f), out var leg);
        m_Host.Step();
        a.SetBool(s_Moving, true);
        m_Host.Step();
        Assert.True(a.IsInTransition(0));
        Assert.Equal(s_Run, a.GetNextAnimatorStateInfo(0).shortNameHash);
        // Both states are active during a blend: Run is entered when it starts, and Idle is left
        // only when it ends.
        Assert.Equal("enter Idle|enter Run", string.Join("|", m_Events));
        m_Host.Steps(7);
        // Halfway through the blend (8 of 15 steps), the leg sits between rest and the run pose.
        var angle = MathUtil.ToEuler(leg.localRotation).X;
        // Run alone would turn the leg by some 21 to 24 degrees by now, and about half of that
        // shows. The wide range does not pin the exact blend curve.
        Assert.InRange(angle, 5f, 45f);
        m_Host.Steps(8);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(s_Run, Current(a));
        Assert.Equal("enter Idle|enter Run|exit Idle", string.Join("|", m_Events));
    }

    [Fact]
    public void CopiesHaveTheirOwnParametersHooksAndBones()
    {
        var c = Controller();
        var template = GameObject.CreateTemplate("runner");
        // Here the leg sits directly under the root, not under Hips as in Rig, yet the same
        // controller moves it.
        GameObject.CreateChild("Leg", template.transform);
        template.AddComponent<Animator>().runtimeAnimatorController = c;
        var one = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        var two = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        m_Host.Step();

        one.SetBool(s_Moving, true);
        // One step enters Run and 15 more bring its loop to the middle, 45 degrees. At a full turn
        // of the loop (31 steps) the leg would be back at rest and the rotation check below would
        // fail.
        m_Host.Steps(16);
        Assert.Equal(s_Run, Current(one));
        Assert.Equal(s_Idle, Current(two));
        Assert.False(two.GetBool(s_Moving));
        Assert.NotSame(one.GetBehaviour<Recorder>(), two.GetBehaviour<Recorder>());
        Assert.NotEqual(Quaternion.Identity, one.transform.Find("Leg")!.localRotation);
        Assert.Equal(Quaternion.Identity, two.transform.Find("Leg")!.localRotation);
    }

    [Fact]
    public void HooksMaySwitchStatesFromInsideAHook()
    {
        var c = Controller();
        c.FindState("HitState")!.AddBehaviour(new PlayOnExit { target = s_Dead });
        var a = Rig(c, out _);
        a.SetBool(s_Dead, true);
        m_Host.Step();
        a.Play(s_HitState);
        // With "Dead" unset the hook would do nothing and Jump would stay.
        a.Play(s_Jump);               // leaving HitState: the hook asks for Idle, which wins once the switch is done
        Assert.Equal(s_Idle, Current(a));
    }

    /// <summary>
    /// Asks for Idle from within the exit hook when a bool parameter is set; target is that
    /// parameter's hash, not a state's.
    /// </summary>
    sealed class PlayOnExit : StateMachineBehaviour
    {
        public int target;
        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer)
        {
            if (animator.GetBool(target)) animator.Play(s_Idle);
        }
    }

    [Fact]
    public void LegacyClipPlaysOnceAndHoldsOrLoops()
    {
        var prop = new GameObject("barrier");
        var bar = GameObject.CreateChild("Bar", prop.transform).transform;
        var fall = new LegacyClip("Fall", 0.5f);
        int b = fall.Bone("Bar");
        fall.pose = (p, t) => p.Rotate(b, new Vector3(90f * t, 0, 0));
        var spin = new LegacyClip("Spin", 1f, loop: true);
        int s = spin.Bone("Bar");
        spin.pose = (p, t) => p.Offset(s, new Vector3(t, 0, 0));
        var anim = prop.AddComponent<LegacyAnimation>();
        anim.AddClip(fall);
        anim.AddClip(spin);

        // Without a name, Play starts the clip that was added first, Fall.
        Assert.True(anim.Play());
        // One second is twice the clip's length: it has stopped, and the bar keeps the final 90
        // degrees.
        m_Host.Steps(60);
        Assert.False(anim.isPlaying);
        Assert.Equal(90f, MathUtil.ToEuler(bar.localRotation).X, 1);

        Assert.True(anim.Play("Spin"));
        m_Host.Steps(90);
        Assert.True(anim.IsPlaying("Spin"));
        // 90 steps are 1.5 loops of the 1 s clip, so t is 0.5 again.
        Assert.Equal(0.5f, bar.localPosition.X, 3);
        // A failed Play reports false and leaves the running clip alone.
        Assert.False(anim.Play("Missing"));
        Assert.True(anim.IsPlaying("Spin"));
    }
}
