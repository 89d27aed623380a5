using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>Plays a particle system (its own object's when unset) unless it is already playing.</summary>
public class ParticleSystemHelper : Component
{
    public ParticleSystem? particleSystemTarget;

    protected override void OnCreate()
    {
        if (particleSystemTarget == null) particleSystemTarget = GetComponent<ParticleSystem>();
    }

    public void PlayIfNotPlaying()
    {
        if (particleSystemTarget != null && !particleSystemTarget.IsPlaying) particleSystemTarget.Play();
    }
}
