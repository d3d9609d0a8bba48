using Sprinter.Character;
using Sprinter.Engine.Animation;
using Sprinter.Engine.Scene;

namespace Sprinter.Content;

/// <summary>
/// The one animator controller every character shares: the parameters the runner drives and a
/// state for each thing a runner does, each a pose of the figure's joints.
/// </summary>
public static class CharacterAnimation
{
    public const string k_RandomIdle = "RandomIdle";
    public const int k_IdleVariants = 3;
    // The jump and slide states last what their speed factors make them last: at "JumpSpeed" 1 a
    // jump's state spans the jump exactly (0.6 = the controller's jump factor), a slide's 0.9.
    public const float k_JumpStateLength = CharacterInputController.k_TrackSpeedToJumpAnimSpeedRatio;
    public const float k_SlideStateLength = CharacterInputController.k_TrackSpeedToSlideAnimSpeedRatio;
    public const float k_RunCycle = 0.55f;
    public const float k_HitLength = 0.8f;

    static readonly Lazy<AnimatorController> s_Controller = new(Build);

    public static AnimatorController controller => s_Controller.Value;

    public static void Attach(GameObject root, Character.Character character)
    {
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        character.animationController = animator;
    }

    static AnimatorController Build()
    {
        var c = new AnimatorController("character");
        for (int i = 0; i < CharacterBones.names.Length; i++)
            if (c.Bone(CharacterBones.names[i]) != i) throw new InvalidOperationException("Bone order changed.");

        c.AddParameter("Dead", AnimatorParameterType.Bool);
        c.AddParameter("Moving", AnimatorParameterType.Bool);
        c.AddParameter("Jumping", AnimatorParameterType.Bool);
        c.AddParameter("JumpSpeed", AnimatorParameterType.Float, 1f);
        c.AddParameter("Sliding", AnimatorParameterType.Bool);
        c.AddParameter("Hit", AnimatorParameterType.Trigger);
        c.AddParameter("Waiting", AnimatorParameterType.Bool);
        c.AddParameter(k_RandomIdle, AnimatorParameterType.Int);

        var idle = c.AddState("Idle", 2.4f, false, CharacterPoses.Idle);
        var look = c.AddState("Idle_Look", 3f, false, CharacterPoses.IdleLook);
        var stretch = c.AddState("Idle_Stretch", 2.6f, false, CharacterPoses.IdleStretch);
        var start = c.AddState("Start", 1.2f, true, CharacterPoses.Start);
        var runStart = c.AddState("runStart", 0.45f, false, CharacterPoses.RunStart);
        var run = c.AddState("Run", k_RunCycle, true, CharacterPoses.Run);
        var jump = c.AddState("Jump", k_JumpStateLength, false, CharacterPoses.Jump).SetSpeedParameter("JumpSpeed");
        var slide = c.AddState("Slide", k_SlideStateLength, false, CharacterPoses.Slide).SetSpeedParameter("JumpSpeed");
        var hit = c.AddState("Hit", k_HitLength, false, CharacterPoses.Hit);
        var death = c.AddState("Death_1", 1.2f, false, CharacterPoses.Death);
        var dance = c.AddState("QK_HappyDance", 1.1f, true, CharacterPoses.Dance);
        c.defaultState = idle;

        // Idling: each time the idle ends, a variant is drawn; the variants go back to it.
        idle.AddBehaviour(new RandomAnimation(k_RandomIdle, k_IdleVariants));
        idle.AddTransition(look).When(k_RandomIdle, AnimatorConditionMode.Equals, 1).WithExitTime(1f).WithDuration(0.25f);
        idle.AddTransition(stretch).When(k_RandomIdle, AnimatorConditionMode.Equals, 2).WithExitTime(1f).WithDuration(0.25f);
        idle.AddTransition(idle).WithExitTime(1f);
        look.AddTransition(idle).WithExitTime(1f).WithDuration(0.25f);
        stretch.AddTransition(idle).WithExitTime(1f).WithDuration(0.25f);
        idle.AddTransition(run).When("Moving").When("Waiting", AnimatorConditionMode.IfNot).WithDuration(0.15f);
        // The enemy stands while the track stands still (the player knocked), not running on the spot.
        run.AddTransition(idle).When("Waiting").WithDuration(0.2f);

        runStart.AddTransition(run).WithExitTime(1f).WithDuration(0.1f);

        // Jumps and slides come from any state while the runner is alive; they end when their flag drops.
        c.AddAnyStateTransition(jump).When("Jumping").When("Dead", AnimatorConditionMode.IfNot).WithDuration(0.06f);
        c.AddAnyStateTransition(slide).When("Sliding").When("Dead", AnimatorConditionMode.IfNot).WithDuration(0.08f);
        jump.AddTransition(run).When("Jumping", AnimatorConditionMode.IfNot).WithDuration(0.1f);
        slide.AddTransition(run).When("Sliding", AnimatorConditionMode.IfNot).WithDuration(0.12f);

        // A hit staggers; when it is over a living runner runs on (the hook restarts the track).
        c.AddAnyStateTransition(hit).When("Hit").When("Dead", AnimatorConditionMode.IfNot).WithDuration(0.05f);
        hit.AddBehaviour(new RestartRunning());
        hit.AddTransition(death).When("Dead").WithDuration(0.1f);
        hit.AddTransition(run).WithExitTime(1f).WithDuration(0.12f);
        c.AddAnyStateTransition(death).When("Dead").WithDuration(0.1f);
        return c;
    }
}
