using Tessel.UI;

namespace Wormfeed.Game.UI;

/// <summary>
/// Keeps one graphic's alpha a share of another's: the dark band behind a hint text fades in and
/// out with the text, so the text keeps its contrast on any ground without the band lingering.
/// </summary>
public class UIAlphaFollower : Component
{
    internal Graphic? _source;
    internal Graphic? _target;
    internal float _alphaScale = 1f;

    protected override void OnLateUpdate()
    {
        if (_source == null || _target == null) return;
        float a = Math.Clamp(_source.color.A * _alphaScale, 0f, 1f);
        if (_target.color.A != a) _target.color = _target.color with { A = a };
    }
}
