using Sprinter.Engine.Rendering;

namespace Sprinter.Engine.Hosting;

/// <summary>Where the UI toolkit draws its canvases into a frame's 2D list.</summary>
public static class UiRoot
{
    /// <summary>Set by the UI toolkit; draws every active canvas.</summary>
    public static Action<UiDrawList, int, int>? drawCanvases;

    public static void Draw(UiDrawList list, int width, int height) => drawCanvases?.Invoke(list, width, height);
}
