namespace Lantern.Assets;

/// <summary>How a transition condition tests its parameter: If/IfNot for bools and triggers, the others for numbers.</summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
