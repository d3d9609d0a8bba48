using Sprinter.Engine.Rendering;

namespace Sprinter.Content;

/// <summary>How one character figure looks: its colours and proportions.</summary>
public sealed class FigureStyle
{
    public Color skin = Color.FromHex("#F1C27D");
    public Color shirt = Color.FromHex("#3E7CD6");
    public Color shirtTrim = Color.FromHex("#F5F5F5");
    public Color pants = Color.FromHex("#2F3B52");
    public Color shoes = Color.FromHex("#E8553F");
    public Color hair = Color.FromHex("#5A3A22");
    public Color eyes = Color.FromHex("#1E1E24");
    /// <summary>Overall height factor; 1 is a kid of about 1.35 units.</summary>
    public float height = 1f;
    /// <summary>Width of the chest and hips.</summary>
    public float build = 1f;
    public float headSize = 1f;
    public HairStyle hairStyle = HairStyle.Short;
    /// <summary>Short sleeves show the skin below the elbow.</summary>
    public bool shortSleeves = true;
    public bool shorts;
    /// <summary>A splash of extra colours over the clothes (paint spots).</summary>
    public Color[]? spots;
    public bool horns;
    public bool tail;
}

public enum HairStyle { Short, Spiky, Long, Bald, Bun }
