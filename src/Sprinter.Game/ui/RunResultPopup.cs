using System.Globalization;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>
/// Says how a run that ends straight back in the menu went (a sprint has no game over screen):
/// a headline, the score and the time. Enter or Esc closes it.
/// </summary>
public sealed class RunResultPopup : Behaviour
{
    public Text? title, detail;

    public void Show(string headline, int score, float seconds)
    {
        if (title is not null) title.text = headline;
        int whole = (int)MathF.Round(seconds);
        if (detail is not null)
            detail.text = string.Format(CultureInfo.InvariantCulture, "Score {0}   ·   Time {1}:{2:00}", score, whole / 60, whole % 60);
        gameObject.SetActive(true);
    }

    public void Close() => gameObject.SetActive(false);
}
