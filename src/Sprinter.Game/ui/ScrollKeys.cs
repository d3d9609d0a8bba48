using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>Up and Down (and the page keys) scroll a list, for players on the keyboard.</summary>
public sealed class ScrollKeys : Behaviour
{
    public ScrollRect? scroll;
    public float step = 52f;

    protected override void Update()
    {
        if (scroll is null) return;
        if (Input.GetKeyDown(KeyCode.Down)) scroll.ScrollBy(step);
        if (Input.GetKeyDown(KeyCode.Up)) scroll.ScrollBy(-step);
        if (Input.GetKeyDown(KeyCode.PageDown)) scroll.ScrollBy(step * 5);
        if (Input.GetKeyDown(KeyCode.PageUp)) scroll.ScrollBy(-step * 5);
    }
}
