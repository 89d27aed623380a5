namespace Vellix.Utility.Themes;

/// <summary>What a themed property holds, and so which of a setter's callback lists it feeds.</summary>
public enum ThemePropertyType { Color = 0, Float = 1, Bool = 2, Vector3 = 3, Sprite = 4, Texture2D = 5, Material = 6, Mesh = 7, SceneObject = 8, Object = 9 }
