using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Settings;

namespace Sprinter.Track;

/// <summary>Bends the rendered world away from the camera; the game's logic stays straight.</summary>
public sealed class WorldCurver : Behaviour
{
    public float curveStrength = 0.01f;
    int m_CurveStrengthID;

    protected override void OnEnable() => m_CurveStrengthID = Shader.PropertyToID("_CurveStrength");

    // The player may ask for less bend (it can make some players queasy).
    protected override void Update() => Shader.SetGlobalFloat(m_CurveStrengthID, curveStrength * GameSettings.instance.worldCurve);
}
