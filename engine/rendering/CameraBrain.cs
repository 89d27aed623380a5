using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// Sits on the real <see cref="Camera"/> and shows the live virtual camera: the enabled one with
/// the highest priority (on a tie, the one enabled last). When the live camera changes it blends
/// position, rotation and field of view over <see cref="BlendTime"/> seconds, easing in and out;
/// <see cref="IsBlending"/> is true while the blend runs. Scaled time, after the late hooks.
/// </summary>
public sealed class CameraBrain : Component
{
    public float BlendTime = 0.8f;

    [RuntimeOnly] private VirtualCamera? _live;
    [RuntimeOnly] private Vector3 _fromPos;
    [RuntimeOnly] private Quaternion _fromRot = Quaternion.Identity;
    [RuntimeOnly] private float _fromFov;
    [RuntimeOnly] private float _blend = -1f;

    public VirtualCamera? ActiveVirtualCamera => _live;
    public bool IsBlending => _blend >= 0f;

    protected override void OnEnable() => Host.GetSystem<CameraRigSystem>().Brain = this;
    protected override void OnDisable()
    {
        var rig = Host.GetSystem<CameraRigSystem>();
        if (rig.Brain == this) rig.Brain = null;
    }

    internal void Advance(VirtualCamera? best, float dt)
    {
        var cam = GetComponent<Camera>();
        if (best != _live)
        {
            bool first = _live == null;
            if (_live != null) _live.Live = false;
            if (best != null)
            {
                best.Live = true;
                if (!first && BlendTime > 0 && cam != null)
                {
                    _fromPos = Transform.Position; _fromRot = Transform.Rotation; _fromFov = cam.FieldOfView;
                    _blend = 0f;
                }
                else _blend = -1f;
            }
            _live = best;
        }
        if (_live == null) return;
        var noise = _live.GetComponent<CameraNoise>();
        var pos = _live.Position;
        var rot = _live.Rotation;
        if (noise != null && noise.IsActiveAndEnabled) pos += Vector3.Transform(noise.CurrentOffset, rot);
        float fov = _live.FieldOfView;
        if (_blend >= 0f)
        {
            _blend += dt;
            float u = VMath.Clamp01(_blend / BlendTime);
            float w = u * u * (3f - 2f * u);
            pos = Vector3.Lerp(_fromPos, pos, w);
            rot = Quaternion.Slerp(_fromRot, rot, w);
            fov = _fromFov + (fov - _fromFov) * w;
            if (u >= 1f) _blend = -1f;
        }
        Transform.SetPositionAndRotation(pos, rot);
        if (cam != null) cam.FieldOfView = fov;
    }
}
