using Sprinter.Character;
using Sprinter.Track;

namespace Sprinter.Scenes;

/// <summary>The pieces of a built run preview, for the bench and tests.</summary>
public sealed record RunPreview(TrackManager track, CharacterInputController runner, RunAutopilot autopilot, RunPreviewDriver driver);
