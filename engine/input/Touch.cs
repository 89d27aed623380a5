namespace Tessel.Input;

/// <summary>The single touch: the mouse's left button, in screen pixels from the bottom-left, y up.</summary>
public readonly record struct Touch(System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase, int FingerId = 0);
