using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// Draws something with materials. <see cref="SharedMaterials"/> are the authored materials,
/// shared with every copy; <see cref="Material"/> and <see cref="Materials"/> give this renderer
/// its own copies on first use, so changing them (a blink) affects this renderer only.
/// </summary>
public abstract class Renderer : Component, IRegistryItem
{
    private Material[] _sharedMaterials = Array.Empty<Material>();
    [RuntimeOnly] private Material[]? _instances;
    [RuntimeOnly] private int _registryIndex = -1;
    [RuntimeOnly] internal bool known;   // counted in the render system's room (see RenderSystem.AddRenderer)
    int IRegistryItem.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    /// <summary>Draw into the window (a disabled renderer is skipped as well).</summary>
    public bool Visible = true;

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (value == null) { SharedMaterials = Array.Empty<Material>(); return; }
            if (_sharedMaterials.Length == 0) _sharedMaterials = new Material[1];
            _sharedMaterials[0] = value;
            if (_instances != null && _instances.Length > 0) _instances[0] = null!;
        }
    }

    /// <summary>The authored materials, one per slot. Setting them drops this renderer's own copies.</summary>
    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set { _sharedMaterials = value ?? Array.Empty<Material>(); _instances = null; }
    }

    /// <summary>This renderer's own copy of slot 0 (made on first use).</summary>
    public Material Material
    {
        get => Instance(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot (made on first use). Setting assigns shared materials.</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < _sharedMaterials.Length; i++) Instance(i);
            return _instances ?? Array.Empty<Material>();
        }
        set => SharedMaterials = value;
    }

    private Material Instance(int slot)
    {
        if (_sharedMaterials.Length == 0) _sharedMaterials = new[] { new Material("default", Color.White) };
        if (_instances == null || _instances.Length != _sharedMaterials.Length)
        {
            var old = _instances;
            _instances = new Material[_sharedMaterials.Length];
            if (old != null) Array.Copy(old, _instances, Math.Min(old.Length, _instances.Length));
        }
        return _instances[slot] ??= _sharedMaterials[slot].Clone();
    }

    /// <summary>What slot <paramref name="slot"/> draws with: the own copy if made, else the shared one, else null.</summary>
    internal Material? DrawMaterial(int slot)
    {
        if (_sharedMaterials.Length == 0) return null;
        if (slot >= _sharedMaterials.Length) slot = _sharedMaterials.Length - 1;
        var inst = _instances != null && slot < _instances.Length ? _instances[slot] : null;
        return inst ?? _sharedMaterials[slot];
    }

    protected override void OnEnable() => Host.GetSystem<RenderSystem>().AddRenderer(this);
    protected override void OnDisable() => Host.GetSystem<RenderSystem>().RemoveRenderer(this);
    protected override void OnDestroyed() => Host.GetSystem<RenderSystem>().ForgetRenderer(this);

    /// <summary>Adds this renderer's draws to the frame (windowed mode only).</summary>
    internal abstract void Collect(RenderQueue queue);

    /// <summary>Makes room in the queue's batches for what this renderer draws now (see <see cref="RenderQueue.Reserve"/>).</summary>
    internal virtual void Reserve(RenderQueue queue) { }

    /// <summary>Gives back the room this renderer holds in the queue's batches.</summary>
    internal virtual void Unreserve(RenderQueue queue) { }
}
