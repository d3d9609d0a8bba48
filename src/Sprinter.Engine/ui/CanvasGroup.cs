using Sprinter.Engine.Scene;

namespace Sprinter.Engine.UI;

/// <summary>Fades and switches off a whole subtree of widgets at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>False makes every selectable below unusable.</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through everything below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Start afresh instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;
}
