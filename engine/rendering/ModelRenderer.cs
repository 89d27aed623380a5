using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// Draws a model's parts, each with its material slot. The part poses (relative to the model's
/// root) start at the model's rest pose; the animator writes them every frame. A root offset
/// moves the whole model (lying down, bumps) without touching the object's transform.
/// </summary>
public sealed class ModelRenderer : Renderer
{
    /// <summary>The model shown (shared); its rest pose is taken on first use and whenever it changes.</summary>
    public Model? Model;
    [RuntimeOnly] private Model? _posedFor;
    [RuntimeOnly] private Vector3[] _pos = Array.Empty<Vector3>();
    [RuntimeOnly] private Quaternion[] _rot = Array.Empty<Quaternion>();
    [RuntimeOnly] private Vector3[] _scale = Array.Empty<Vector3>();
    [RuntimeOnly] private Model? _reserved;

    /// <summary>Offset of the model's root from the object, in the object's frame.</summary>
    [RuntimeOnly] public Vector3 RootPosition;
    [RuntimeOnly] public Quaternion RootRotation = Quaternion.Identity;
    [RuntimeOnly] public Vector3 RootScale = Vector3.One;

    public int PartCount => Model?.Parts.Count ?? 0;

    private void EnsurePose()
    {
        if (_posedFor == Model) return;
        _posedFor = Model;
        int n = Model?.Parts.Count ?? 0;
        _pos = new Vector3[n]; _rot = new Quaternion[n]; _scale = new Vector3[n];
        ResetPose();
    }

    /// <summary>Puts every part back at its rest pose and clears the root offset.</summary>
    public void ResetPose()
    {
        if (Model == null) return;
        for (int i = 0; i < _pos.Length; i++)
        {
            var p = Model.Parts[i];
            _pos[i] = p.Position; _rot[i] = p.Rotation; _scale[i] = p.Scale;
        }
        RootPosition = Vector3.Zero; RootRotation = Quaternion.Identity; RootScale = Vector3.One;
    }

    public int PartIndex(string name) => Model?.PartIndex(name) ?? -1;

    public void SetPartPose(int part, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        EnsurePose();
        _pos[part] = position; _rot[part] = rotation; _scale[part] = scale;
    }

    public void GetPartPose(int part, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        EnsurePose();
        position = _pos[part]; rotation = _rot[part]; scale = _scale[part];
    }

    /// <summary>World position of a part's pivot (mouths, hands).</summary>
    public Vector3 PartWorldPosition(int part)
    {
        EnsurePose();
        var root = RootMatrix() * Transform.LocalToWorld;
        return Vector3.Transform(_pos[part], root);
    }

    private Matrix4x4 RootMatrix() => Matrix4x4.CreateScale(RootScale) * Matrix4x4.CreateFromQuaternion(RootRotation) * Matrix4x4.CreateTranslation(RootPosition);

    protected override void OnCreate() => EnsurePose();

    internal override void Collect(RenderQueue queue)
    {
        var model = Model;
        if (model == null) return;
        EnsurePose();
        Reserve(queue);
        var world = Transform.LocalToWorld;
        if (!queue.IsVisible(Vector3.Transform(model.BoundsCenter, world), model.BoundsRadius * MaxScale(Transform.LossyScale) * MaxScale(RootScale) + RootPosition.Length()))
            return;
        var root = RootMatrix() * world;
        var lod = model.Lod;
        if (lod != null && queue.ScreenHeight(world.Translation, model.Height * MaxScale(Transform.LossyScale)) < model.LodScreenHeight) model = lod;
        var parts = model.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var m = Matrix4x4.CreateScale(_scale[i]) * Matrix4x4.CreateFromQuaternion(_rot[i]) * Matrix4x4.CreateTranslation(_pos[i]) * root;
            queue.AddUnculled(part.Mesh, m, DrawMaterial(part.MaterialSlot));
        }
    }

    // Room for this model at either detail level, made once rather than as the crowd comes into view.
    internal override void Reserve(RenderQueue queue)
    {
        if (_reserved == Model) return;
        Unreserve(queue);
        if (Model != null) ReserveParts(queue, Model, 1);
        _reserved = Model;
    }

    internal override void Unreserve(RenderQueue queue)
    {
        if (_reserved != null) ReserveParts(queue, _reserved, -1);
        _reserved = null;
    }

    private static void ReserveParts(RenderQueue queue, Model model, int delta)
    {
        for (var m = model; m != null; m = m == model ? model.Lod : null)
            for (int i = 0; i < m.Parts.Count; i++) queue.Reserve(m.Parts[i].Mesh, delta);
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
