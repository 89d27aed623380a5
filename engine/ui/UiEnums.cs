namespace Tessel.UI;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled image grows. Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum ButtonTransition { None, ColorTint, SpriteSwap }

/// <summary>A button's visual state, worst first: disabled beats pressed beats highlighted beats selected.</summary>
public enum ButtonState { Normal, Highlighted, Pressed, Selected, Disabled }
