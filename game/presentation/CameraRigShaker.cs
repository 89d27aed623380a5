using Tessel.Rendering;
using Tessel.Tweening;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Shakes the virtual camera of its object by tweening its noise stage's amplitude gain up and
/// back to 0 (scaled time, the tweens' default ease). Without a virtual camera with a noise
/// stage it switches itself off and its shakes do nothing.
/// </summary>
public class CameraRigShaker : Component
{
    public float shakeIntensity = 1f;
    public float shakeDuration = 0.5f;
    [RuntimeOnly] public CameraNoise? perlin;

    // Made with the shaker, and room for two shakes at once: the first comes in the middle of play.
    [RuntimeOnly] private readonly Func<float> _getGain;
    [RuntimeOnly] private readonly Action<float> _setGain;

    public CameraRigShaker()
    {
        _getGain = () => perlin != null ? perlin.AmplitudeGain : 0f;
        _setGain = v => { if (perlin != null) perlin.AmplitudeGain = v; };
    }

    protected override void OnEnable()
    {
        var noise = GetComponent<VirtualCamera>() != null ? GetComponent<CameraNoise>() : null;
        if (noise == null)
        {
            perlin = null;
            Enabled = false;
            return;
        }
        perlin = noise;
        perlin.AmplitudeGain = 0f;
        Tweens.ReserveSequences(2, 4);
    }

    public void Shake() => Run(shakeIntensity, shakeDuration / 2f);

    public void ShakeLight() => Run(shakeIntensity / 2f, shakeDuration / 4f);

    private void Run(float peak, float half)
    {
        if (perlin == null) return;
        Tweens.Sequence()
            .Append(Tweens.To(_getGain, _setGain, peak, half))
            .Append(Tweens.To(_getGain, _setGain, 0f, half))
            .SetTarget(perlin);
    }
}
