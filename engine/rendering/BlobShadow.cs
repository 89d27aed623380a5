using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// A dark soft disc on the ground under a character. Drawn at the object's position, or, with
/// <see cref="StickToGround"/>, straight below it at <see cref="GroundHeight"/>, shrinking and
/// fading as the object rises. Switch the object off to hide it (airborne, lying down).
/// </summary>
public sealed class BlobShadow : Component, IRegistryItem
{
    public float Radius = 0.45f;
    public float Opacity = 0.45f;
    public bool StickToGround;
    public float GroundHeight;
    /// <summary>Height above the ground at which a ground-stuck shadow has faded out.</summary>
    public float FadeHeight = 4f;

    [RuntimeOnly] private int _registryIndex = -1;
    int IRegistryItem.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }
    /// <summary>Counted in the system's room for shadows (from its first time on until destroyed).</summary>
    [RuntimeOnly] internal bool known;

    protected override void OnEnable() => Host.GetSystem<RenderSystem>().AddShadow(this);
    protected override void OnDisable() => Host.GetSystem<RenderSystem>().RemoveShadow(this);
    protected override void OnDestroyed() => Host.GetSystem<RenderSystem>().ForgetShadow(this);

    /// <summary>Centre, radius and opacity as drawn this frame; false when nothing shows.</summary>
    internal bool Resolve(out Vector3 centre, out float radius, out float opacity)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        opacity = Opacity;
        if (StickToGround)
        {
            float h = p.Y - GroundHeight;
            float k = FadeHeight > 0 ? 1f - VMath.Clamp01(h / FadeHeight) : 1f;
            radius *= 0.6f + 0.4f * k;
            opacity *= k;
            p.Y = GroundHeight;
        }
        centre = p + new Vector3(0, 0.02f, 0);
        return opacity > 0.001f && radius > 0.001f;
    }
}
