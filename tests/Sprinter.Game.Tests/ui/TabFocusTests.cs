/*
 * Builds a tab bar with four labels and a highlight in a headless scene, then checks the state
 * that one ChangeTabFocus call leaves. The valid indexes are 0 to 3; the cases 7 and -1 pin the
 * rule that an index outside them falls back to the first tab, Skins.
 */
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.UI;

namespace Sprinter.Game.Tests.UiTests;

public class TabFocusTests
{
    [Theory]
    [InlineData(0, "Skins")]
    [InlineData(1, "Items")]
    [InlineData(2, "Themes")]
    [InlineData(3, "Accessories")]
    [InlineData(7, "Skins")]
    [InlineData(-1, "Skins")]
    public void The_highlight_moves_under_the_chosen_tab_which_alone_turns_white(int tab, string chosen)
    {
        _ = new HeadlessHost();
        var bar = UiFactory.Node("Tabs", UiFactory.Canvas("Canvas").transform);
        var focus = bar.gameObject.AddComponent<TabFocus>();
        Text Tab(string name) => UiFactory.Text(name, bar.transform, name);
        focus.skinTab = Tab("Skins");
        focus.itemTab = Tab("Items");
        focus.themeTab = Tab("Themes");
        focus.accessoryTab = Tab("Accessories");
        focus.tabFocus = UiFactory.Node("Highlight", bar.transform);

        focus.ChangeTabFocus(tab);
        var labels = new[] { focus.skinTab, focus.itemTab, focus.themeTab, focus.accessoryTab };
        // Checks the three other labels too, so a tab left in the selected colour fails the test.
        Assert.All(labels, l => Assert.Equal(l.name == chosen ? TabFocus.k_Selected : TabFocus.k_Unselected, l.color));
        Assert.Equal(chosen, focus.tabFocus.transform.parent!.gameObject.name);
        // First on the label, before anything else hung on it.
        Assert.Equal(0, focus.tabFocus.transform.GetSiblingIndex());
    }
}
