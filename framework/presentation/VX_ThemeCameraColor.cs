using Tessel.Rendering;

namespace Vellix.Utility.Themes;

/// <summary>A target for a theme setter's colour: the sky (clear) or fog colour of a camera, the main camera when none is set.</summary>
public class VX_ThemeCameraColor : Component
{
    public Camera? targetCamera;

    private Camera? Target => targetCamera != null ? targetCamera : Camera.Main;

    public void SetClearColor(Color color)
    {
        if (Target is { } c) c.ClearColor = color;
    }

    public void SetFogColor(Color color)
    {
        if (Target is { } c) c.FogColor = color;
    }
}
