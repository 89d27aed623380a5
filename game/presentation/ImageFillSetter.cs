using Tessel.Tweening;
using Tessel.UI;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Sets a filled image to value / <see cref="scaleFactor"/>, tweened over <see cref="fillDuration"/>
/// (scaled time) or at once. A new fill stops the running one where it is.
/// </summary>
public class ImageFillSetter : Component
{
    public Image? image;
    public float scaleFactor = 1f;
    public float fillDuration = 0.25f;

    [RuntimeOnly] private Func<float>? _get;
    [RuntimeOnly] private Action<float>? _set;

    private float Share(float value)
    {
        // A zero factor would fill with infinity; read the value as the share itself.
        if (scaleFactor == 0f)
        {
            Log.Warning($"ImageFillSetter on {Name}: scaleFactor is 0; using the value unscaled.");
            return value;
        }
        return value / scaleFactor;
    }

    public void SetFill(float value)
    {
        if (image == null) return;
        Tweens.Kill(image, complete: false);
        _get ??= () => image != null ? image.FillAmount : 0f;
        _set ??= v => { if (image != null) image.FillAmount = v; };
        Tweens.To(_get, _set, Share(value), fillDuration).SetTarget(image);
    }

    public void SetFillNoTween(float value)
    {
        if (image == null) return;
        Tweens.Kill(image, complete: false);
        image.FillAmount = Share(value);
    }
}
