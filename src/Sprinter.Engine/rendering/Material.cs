namespace Sprinter.Engine.Rendering;

/// <summary>How a mesh is shaded. Vertex colours are multiplied by <see cref="color"/>.</summary>
public sealed class Material
{
    public string name = "";
    public Color color = Color.white;
    public Picture? texture;
    /// <summary>No light: flat colour (sky, UI-like props, effects).</summary>
    public bool unlit;
    /// <summary>Drawn after solid meshes with alpha blending.</summary>
    public bool transparent;
    /// <summary>Bent by the world curve ("_CurveStrength"); off for the sky.</summary>
    public bool curved = true;
    /// <summary>Faded into the fog colour with distance.</summary>
    public bool fogged = true;
    /// <summary>Flashes white with the global "_BlinkingValue" (the runner while invincible).</summary>
    public bool blinks;
    /// <summary>Adds its own light, unaffected by shading (coins, gems glow a little).</summary>
    public float emission;

    public Material() { }
    public Material(string name, Color color) { this.name = name; this.color = color; }
    public Material Clone() => (Material)MemberwiseClone();
}
