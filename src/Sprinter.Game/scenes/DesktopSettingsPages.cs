/*
 * Fills three extra tabs of the settings popup. Build asks SettingsScreen for each page, then Rows
 * turns a list of setting names into label-and-stepper lines, and Controls lays out a grid of key
 * cells, one line per input action. The widgets keep no values here: clicks go to the SettingRow
 * of their line or to the page's RemapPanel, which hold references to the labels they have to
 * update.
 */
using System.Numerics;
using Sprinter.Content;
using Sprinter.Engine.Input;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;
using Sprinter.Settings;
using Sprinter.UI;

namespace Sprinter.Scenes;

/// <summary>The settings popup's desktop tabs: the display, accessibility, and the controls with their keys.</summary>
public static class DesktopSettingsPages
{
    const float k_RowHeight = 54f;
    const float k_CellWidth = 150f;

    /// <summary>
    /// These names are looked up with GameSettings.Find and the result is used without a null
    /// check, so each must match an existing setting. The array order is the order on the page.
    /// </summary>
    static readonly string[] s_Display = { "windowMode", "vsync", "frameCap", "renderScale", "showFrameRate" };
    static readonly string[] s_Access = { "palette", "shapeCues", "reduceFlashing", "worldCurve", "textSize", "assistSpeed" };

    public static void Build(SettingPopup popup)
    {
        Rows(SettingsScreen.AddTab(popup, "Display", "DISPLAY"), s_Display);
        Rows(SettingsScreen.AddTab(popup, "Access", "ACCESS"), s_Access);
        Controls(SettingsScreen.AddTab(popup, "Controls", "CONTROLS"), popup);
    }

    static void Rows(Transform page, string[] names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            var setting = GameSettings.Find(names[i])!;
            // Rows step down by 58, the height plus a gap of 4: the first sits at -6, the second
            // at -64.
            float y = -6 - i * (k_RowHeight + 4);
            Skin.Label(page, setting.label, Skin.k_Body, Skin.topLeft, new Vector2(380, k_RowHeight), new Vector2(0, y), Skin.textSoft, TextAlign.Left, setting.name + "Label");
            var node = UiFactory.Node(setting.name, page, Skin.topLeft, new Vector2(440, k_RowHeight), new Vector2(420, y));
            var row = node.gameObject.AddComponent<SettingRow>();
            row.setting = setting;
            Skin.IconButton("Back", node.transform, Icons.arrowLeft, Skin.left, k_RowHeight, Vector2.Zero, () => row.Step(-1));
            // The value button takes what the square back arrow leaves, less a gap of 12: 440 - 54
            // - 12 = 374. Clicking it steps forward, so both directions work without a second
            // arrow.
            var value = Skin.Button("Value", node.transform, "", Skin.right, new Vector2(440 - k_RowHeight - 12, k_RowHeight), Vector2.Zero, ButtonStyle.Secondary, () => row.Step(1));
            row.value = Skin.LabelOf(value);
        }
    }

    static void Controls(Transform page, SettingPopup popup)
    {
        var panel = page.gameObject.AddComponent<RemapPanel>();
        // Reuses the popup's CanvasGroup when it has one, so the panel acts on the whole popup and
        // no second group is added.
        panel.group = popup.gameObject.GetComponent<CanvasGroup>() ?? popup.gameObject.AddComponent<CanvasGroup>();
        string[] heads = { "KEY", "KEY 2", "KEY 3", "GAMEPAD" };
        for (int c = 0; c < heads.Length; c++)
            Skin.Label(page, heads[c], Skin.k_Small - 2, Skin.topLeft, new Vector2(k_CellWidth, 24), new Vector2(200 + c * (k_CellWidth + 8), 0), Skin.textSoft, TextAlign.Center, "Head" + c);
        // Eight rows this high leave a gap above RESET KEYS, which sits in the page's last strip.
        const float h = 32f;
        // Skips None and stops before Count, so a new action placed between them gets a line by
        // itself, though the page has only a fixed height for them.
        for (var a = InputAction.None + 1; a < InputAction.Count; a++)
        {
            float y = -28 - ((int)a - 1) * (h + 4);
            Skin.Label(page, RemapPanel.Name(a), Skin.k_Small, Skin.topLeft, new Vector2(190, h), new Vector2(0, y), Skin.text, TextAlign.Left, a + "Label");
            // The upper bound is inclusive: slots below k_KeySlots are keys, and the one equal to
            // it is the gamepad cell. The four heads above assume three key slots.
            for (int slot = 0; slot <= InputBindings.k_KeySlots; slot++)
            {
                // A for loop has one variable for all its passes, so the click handler needs these
                // copies. Without them each cell would capture the values left when the loops end.
                var action = a;
                int s = slot;
                var cell = Skin.Button(a + "Slot" + slot, page, "", Skin.topLeft, new Vector2(k_CellWidth, h), new Vector2(200 + slot * (k_CellWidth + 8), y),
                    slot < InputBindings.k_KeySlots ? ButtonStyle.Quiet : ButtonStyle.Secondary, () => panel.Capture(action, s));
                var label = Skin.LabelOf(cell)!;
                label.fontSize = Skin.k_Small - 2;
                label.autoShrink = true;
                // Indexed by the action's own number, not by its line, so the entries for None
                // stay unfilled.
                panel.cells[(int)a, slot] = label;
            }
        }
        panel.message = Skin.Label(page, "", Skin.k_Small - 2, Skin.bottomLeft, new Vector2(600, 40), new Vector2(0, 34), Skin.textSoft, TextAlign.Left, "RemapMessage");
        panel.message.autoShrink = true;
        Skin.Button("ResetKeys", page, "RESET KEYS", Skin.bottomRight, new Vector2(220, 40), new Vector2(0, 34), ButtonStyle.Danger, panel.ResetToDefaults);
    }
}
