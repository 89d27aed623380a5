using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>Play, stop and clear of a particle system for authored callbacks (the own object's system when unset).</summary>
public class ParticlesController : Component
{
    public ParticleSystem? particle;

    protected override void OnStart() => Resolve();

    private ParticleSystem? Resolve()
    {
        if (particle == null) particle = GetComponent<ParticleSystem>();
        return particle;
    }

    public void Play() => Resolve()?.Play();
    public void Stop() => Resolve()?.Stop();
    public void Clear() => Resolve()?.Clear();
}
