using Sprinter.Desktop.Input;
using Sprinter.Engine.Input;

namespace Sprinter.Desktop.Tests;

public class InputTests
{
    [Theory]
    // One push right: one press, however long it is held.
    [InlineData("0,0 0.8,0 0.9,0 0.8,0.1", "None DpadRight None None")]
    // Easing off but not back to the middle does not press again; coming back does.
    [InlineData("0.8,0 0.4,0 0.8,0 0.1,0 0.8,0", "DpadRight None None None DpadRight")]
    // The larger axis wins; gamepads report y down.
    [InlineData("0.3,-0.9 0,0 -0.9,0.2 0,0 0,0.7", "DpadUp None DpadLeft None DpadDown")]
    // A drift below the press threshold is ignored.
    [InlineData("0.5,0 0.5,0.5 0,0", "None None None")]
    public void The_stick_presses_a_direction_once_per_push(string positions, string expected)
    {
        var stick = new StickEdges();
        var got = positions.Split(' ').Select(p =>
        {
            var xy = p.Split(',');
            return stick.Update(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)).ToString();
        });
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_handed_to_the_system(string url, bool opened)
        => Assert.Equal(opened, Sprinter.Desktop.UrlOpener.IsSafe(url, out _));
}
