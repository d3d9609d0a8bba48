namespace Sprinter.States;

/// <summary>The first run, that teaches the moves; the same run state under the same name.</summary>
public class TutorialState : GameState
{
}
