namespace Vellix.Utility.Themes;

/// <summary>How a theme manager's automatic choice works.</summary>
public enum AutoChangeThemeMode { Disabled = 0, FixedAmountOfLevels = 1, VariableAmountOfLevels = 2, OnDefinedLevels = 3, OnEventCall = 4 }
