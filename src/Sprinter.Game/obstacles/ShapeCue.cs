using Sprinter.Engine.Scene;
using Sprinter.Settings;

namespace Sprinter.Obstacles;

/// <summary>Shows the obstacle's sign (jump, slide or change lane) when the player asked for shape cues.</summary>
public sealed class ShapeCue : Behaviour
{
    public GameObject? sign;

    protected override void OnEnable() => sign?.SetActive(GameSettings.instance.shapeCues);
}
