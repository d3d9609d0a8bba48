using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>
/// A small popup over a screen with a message: no connection, a name changed, a name refused
/// with the service's reason. The screen under it waits while it shows.
/// </summary>
public sealed class MessagePopup : Behaviour
{
    public Text? message;
    /// <summary>How a text given to <see cref="Show"/> is put; "{0}" stands for it.</summary>
    public string format = "{0}";
    /// <summary>Runs when the player closes the popup.</summary>
    public Action? closed;

    /// <summary>Shows the popup; a text given replaces the message.</summary>
    public void Show(string? text = null)
    {
        if (text is not null && message is not null) message.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, text);
        gameObject.SetActive(true);
    }

    public void Close()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        closed?.Invoke();
    }
}
