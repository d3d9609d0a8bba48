using System.Numerics;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>
/// Hangs a widget (or a whole small canvas) over a point of the 3D scene: its pivot is placed where
/// <see cref="target"/> (or, without one, this object's own transform) plus <see cref="worldOffset"/>
/// appears on screen, through the same projection the renderer uses. It is hidden while the point
/// is behind the camera. A runner's health bar or a damage pop-up is a canvas with one of these.
/// </summary>
public sealed class WorldAnchor : Behaviour
{
    public Transform? target;
    public Vector3 worldOffset;
    /// <summary>Added on screen after projection, in layout units (y up).</summary>
    public Vector2 screenOffset;
    /// <summary>Camera to project with; the main camera when none.</summary>
    public Camera? viewCamera;

    /// <summary>Whether the last layout pass found the point in front of the camera.</summary>
    public bool isVisible { get; private set; }

    internal bool TryProject(int width, int height, float scale, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var cam = viewCamera is { destroyed: false } c ? c : Camera.main;
        var t = target is { destroyed: false } tt ? tt : transform;
        if (cam is null) { isVisible = false; return false; }
        var screen = Projection.WorldToScreen(cam, t.position + worldOffset, width, height, out bool inFront);
        isVisible = inFront;
        if (!inFront) return false;
        canvasPoint = new Vector2(screen.X / scale, (height - screen.Y) / scale) + screenOffset;
        return true;
    }
}
