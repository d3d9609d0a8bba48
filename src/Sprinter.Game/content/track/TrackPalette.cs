using Sprinter.Engine.Rendering;

namespace Sprinter.Content.Track;

/// <summary>How the scenery of a theme is furnished beside the road.</summary>
enum SceneryStyle { Meadow, Desert, Night, Coast, Snow, Neon, Pastel }

/// <summary>The colours and scenery of one theme's world.</summary>
sealed class TrackPalette
{
    public string name = "";
    public SceneryStyle style;
    public Color skyTop, skyHorizon, fog;
    public Color road, roadEdge, laneMark, kerbA, kerbB;
    public Color ground, groundFar;
    public Color propA, propB, propC, trunk;
    public Color cloud;
    public Color coin, coinRim, gem, gemDark;
}
