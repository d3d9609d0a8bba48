using System.Text;
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>
/// A prompt that names the player's own keys: "{Jump}" in its pattern becomes the keys bound to the
/// jump ("↑ or W"), "{Jump.first}" the first of them. Filled each time it shows, so a key changed in
/// the settings shows at the next prompt.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public Text? text;
    public string pattern = "";

    protected override void OnEnable()
    {
        if (text is not null) text.text = Fill(pattern, InputBindings.current);
    }

    public static string Fill(string pattern, InputBindings bindings)
    {
        if (pattern.IndexOf('{') < 0) return pattern;
        var sb = new StringBuilder(pattern);
        for (var a = InputAction.None + 1; a < InputAction.Count; a++)
        {
            sb.Replace("{" + a + ".first}", bindings.FirstKeyText(a));
            sb.Replace("{" + a + "}", bindings.KeysText(a));
        }
        return sb.ToString();
    }

    /// <summary>Hangs a hint on a label.</summary>
    public static KeyHint On(Text label, string pattern)
    {
        var hint = label.gameObject.AddComponent<KeyHint>();
        hint.text = label;
        hint.pattern = pattern;
        label.text = Fill(pattern, InputBindings.current);
        return hint;
    }
}
