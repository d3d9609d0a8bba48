using Sprinter.Engine.Rendering;

namespace Sprinter.Content.Track;

/// <summary>The few materials of the track's world; colours come from the meshes' vertices.</summary>
static class TrackMaterials
{
    public static readonly Material solid = new("track solid", Color.white);
    public static readonly Material glow = new("track glow", Color.white) { emission = 0.35f };
    public static readonly Material sky = new("sky", Color.white) { unlit = true, curved = false, fogged = false };
    public static readonly Material cloud = new("cloud", Color.white) { emission = 0.25f, fogged = false };
}
