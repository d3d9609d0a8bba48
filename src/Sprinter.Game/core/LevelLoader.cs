using Sprinter.Engine.Scene;

namespace Sprinter.Core;

/// <summary>Bound to screen controls: replaces the whole scene by the named one.</summary>
public sealed class LevelLoader : Behaviour
{
    public void LoadLevel(string name) => SceneManager.LoadScene(name);
}
