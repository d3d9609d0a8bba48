using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.Online;

/// <summary>
/// One row of the online board: place, flag, name and score, and the mark of a run the server
/// checked by playing it again. A row may have no place text.
/// </summary>
public sealed class LeaderboardScore : Behaviour
{
    public Text? score;
    public Text? playerName;
    public Text? position;
    public Image? country;
    public Text? verified;
}
