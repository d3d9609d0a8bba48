using Sprinter.Engine.Scene;
using Sprinter.Track;

namespace Sprinter.Scenes;

/// <summary>Keeps the preview's camera rig on the runner's point of the track.</summary>
public sealed class TrackPreviewRider : Behaviour
{
    public TrackManager? manager;

    protected override void Update()
    {
        if (manager is null) return;
        transform.SetPositionAndRotation(manager.trackPointPosition, manager.trackPointRotation);
    }
}
