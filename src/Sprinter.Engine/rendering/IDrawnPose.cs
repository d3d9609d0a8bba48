namespace Sprinter.Engine.Rendering;

/// <summary>
/// A pose that only the picture shows (a coin's spin, a plank's bob): set once per drawn frame, just
/// before the frame is gathered, rather than on every step. A world stepped without being drawn
/// (a replay sought through, a check on a server) does none of that work. Add it with
/// <see cref="DrawnPoses.Add"/> while it is live; nothing the rules read may hang on it.
/// </summary>
public interface IDrawnPose
{
    void PoseForDrawing();
}
