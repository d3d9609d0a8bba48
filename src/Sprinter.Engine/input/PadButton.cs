namespace Sprinter.Engine.Input;

/// <summary>A gamepad's buttons, named by where they sit; the left stick counts as the d-pad.</summary>
public enum PadButton
{
    None = 0,
    DpadLeft, DpadRight, DpadUp, DpadDown,
    FaceDown, FaceRight, FaceLeft, FaceUp,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStickPress, RightStickPress,
    Count
}
