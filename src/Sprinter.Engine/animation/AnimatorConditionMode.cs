namespace Sprinter.Engine.Animation;

/// <summary>How a transition condition compares its parameter: true / false for bools and triggers, against a threshold for numbers.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
