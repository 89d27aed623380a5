namespace Tessel.UI;

/// <summary>How a graphic compares with what is already drawn at its pixel (the overlay's default is Always).</summary>
public enum DepthCompare { Disabled = 0, Never = 1, Less = 2, Equal = 3, LessEqual = 4, Greater = 5, NotEqual = 6, GreaterEqual = 7, Always = 8 }
