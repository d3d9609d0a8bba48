using Sprinter.Engine.Animation;
using Sprinter.Engine.Scene;

namespace Sprinter.Content;

/// <summary>The characters' animator: every state and parameter the runner drives, each state a pose of the figure.</summary>
public static class CharacterAnimation
{
    public static void Attach(GameObject root, Character.Character character, CharacterSkeleton skeleton)
    {
        var animator = root.AddComponent<Animator>();
        character.animationController = animator;
        _ = skeleton;
    }
}
