using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// A directional light shining along its object's +Z, with the scene's ambient light. The first
/// enabled light lights the scene; with none, a soft default light from above and behind is used.
/// </summary>
public sealed class Light : Component, IRegistryItem
{
    public Color Color = Color.Hex("#fff4e0");
    public float Intensity = 0.78f;
    /// <summary>Ambient light from the sky (lit from above) ...</summary>
    public Color AmbientSky = Color.Hex("#b8d4f0");
    /// <summary>... and from the ground (faces turned down).</summary>
    public Color AmbientGround = Color.Hex("#9a8f86");
    public float AmbientIntensity = 0.46f;

    [RuntimeOnly] private int _registryIndex = -1;
    int IRegistryItem.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => Host.GetSystem<RenderSystem>().AddLight(this);
    protected override void OnDisable() => Host.GetSystem<RenderSystem>().RemoveLight(this);
}
