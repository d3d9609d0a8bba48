using Sprinter.Engine.Scene;

namespace Sprinter.Core;

/// <summary>Bound to screen controls: replaces the whole scene by the named one.</summary>
public sealed class MainMenu : Behaviour
{
    public void LoadScene(string name) => SceneManager.LoadScene(name);
}
