namespace Tessel.Tweening;

/// <summary>A tween that writes nothing: a delayed call is its completion.</summary>
internal sealed class IntervalTween : TweenCore
{
    protected override void Capture() { }
    protected override void Apply(float u) { }
}
