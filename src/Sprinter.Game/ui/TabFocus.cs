using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>The highlight of a four-tab bar: it sits under the chosen tab, whose label turns white.</summary>
public sealed class TabFocus : Behaviour
{
    // The tab label colours of every tab bar, the online board's too.
    public static readonly Color k_Selected = new(1f, 1f, 1f);
    public static readonly Color k_Unselected = new(74 / 255f, 172 / 255f, 247 / 255f);

    public Text? skinTab;
    public Text? itemTab;
    public Text? themeTab;
    public Text? accessoryTab;
    public RectTransform? tabFocus;

    /// <summary>1 items, 2 themes, 3 accessories; anything else characters.</summary>
    public void ChangeTabFocus(int tab)
    {
        var chosen = tab switch { 1 => itemTab, 2 => themeTab, 3 => accessoryTab, _ => skinTab };
        Paint(skinTab, chosen);
        Paint(itemTab, chosen);
        Paint(themeTab, chosen);
        Paint(accessoryTab, chosen);
        if (tabFocus is null || chosen is null) return;
        // It hangs on the chosen label so it follows it; a child draws after its parent, so it
        // should be a bar below the text rather than a plate behind it.
        tabFocus.transform.SetParent(chosen.transform, false);
        tabFocus.transform.SetAsFirstSibling();
    }

    static void Paint(Text? label, Text? chosen)
    {
        if (label is not null) label.color = label == chosen ? k_Selected : k_Unselected;
    }
}
