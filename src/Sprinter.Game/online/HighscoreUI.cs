using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Online;

/// <summary>One row of the local high-score table; the player's row edits its name.</summary>
public sealed class HighscoreUI : Behaviour
{
    public Text? number;
    public Text? playerName;
    public InputField? inputName;
    public Text? score;
}
