namespace Sprinter.Track;

/// <summary>A stretch of a theme: how far it lasts and which segment kinds it is built from.</summary>
public struct ThemeZone
{
    /// <summary>Running distance, in world units, that the zone lasts.</summary>
    public int length;
    /// <summary>Asset keys of the segment kinds of the zone.</summary>
    public string[] segmentTemplates;

    public ThemeZone(int length, params string[] segmentTemplates)
    {
        this.length = length;
        this.segmentTemplates = segmentTemplates;
    }
}
