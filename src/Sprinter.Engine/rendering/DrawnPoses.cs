namespace Sprinter.Engine.Rendering;

/// <summary>The current world's poses set before each drawn frame (see <see cref="IDrawnPose"/>).</summary>
public static class DrawnPoses
{
    public static void Add(IDrawnPose pose) => World.current.render.poses.Add(pose);

    public static void Remove(IDrawnPose pose) => World.current.render.poses.Remove(pose);
}
