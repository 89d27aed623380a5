using Tessel.Rendering;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Economy;

/// <summary>
/// Keeps a screen label (the pad's price badge) over a point above its pad while the pad is
/// locked, in front of the camera and not stood on; hides it otherwise.
/// </summary>
public class UnlockPriceLabel : Component
{
    internal UnlockArea? _unlockArea;
    /// <summary>The badge object that is placed and shown; its parent must be a rect of a canvas.</summary>
    internal Transform? _label;
    /// <summary>The point above the pad, in world units.</summary>
    internal Vector3 _worldOffset = new(0f, 1.2f, 0f);

    [RuntimeOnly] private Camera? _camera;

    protected override void OnLateUpdate()
    {
        if (_label == null) return;
        var pad = _unlockArea;
        // While the player stands on the pad the unlock button shows the price instead.
        bool show = pad != null && pad.IsAlive && !pad.Unlocked && !pad.PlayerOnPad && pad.GameObject.ActiveInHierarchy;
        if (show)
        {
            if (_camera == null || !_camera.IsAlive) _camera = Camera.Main;
            show = _camera != null;
        }
        Vector3 p = default;
        if (show)
        {
            p = _camera!.WorldToScreenPoint(pad!.Transform.Position + _worldOffset);
            show = p.Z > 0f;
        }
        if (_label.GameObject.ActiveSelf != show) _label.GameObject.SetActive(show);
        if (show) WormIndicator.PlaceAtScreenPoint(_label, new Vector2(p.X, p.Y));
    }
}
