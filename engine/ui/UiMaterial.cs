namespace Tessel.UI;

public static class UiMaterial
{
    /// <summary>The material float holding a graphic's <see cref="DepthCompare"/>.</summary>
    public const string DepthTestProperty = "_UIDepthTest";
}
