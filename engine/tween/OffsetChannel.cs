using System.Numerics;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>What a punch or shake offsets: local position, local scale or local Euler angles.</summary>
internal enum OffsetChannel { LocalPosition, LocalScale, LocalRotation }

/// <summary>Reads the start of an offset animation and writes start + offset; the start itself is written back exactly.</summary>
internal struct OffsetBase
{
    private Vector3 _vector;
    private Quaternion _rotation;
    private Vector3 _euler;

    public void Capture(Transform t, OffsetChannel channel)
    {
        switch (channel)
        {
            case OffsetChannel.LocalPosition: _vector = t.LocalPosition; break;
            case OffsetChannel.LocalScale: _vector = t.LocalScale; break;
            default: _rotation = t.LocalRotation; _euler = VMath.ToEuler(_rotation); break;
        }
    }

    public void WriteStart(Transform t, OffsetChannel channel)
    {
        switch (channel)
        {
            case OffsetChannel.LocalPosition: t.LocalPosition = _vector; break;
            case OffsetChannel.LocalScale: t.LocalScale = _vector; break;
            default: t.LocalRotation = _rotation; break;
        }
    }

    public void Write(Transform t, OffsetChannel channel, Vector3 offset)
    {
        switch (channel)
        {
            case OffsetChannel.LocalPosition: t.LocalPosition = _vector + offset; break;
            case OffsetChannel.LocalScale: t.LocalScale = _vector + offset; break;
            default: t.LocalRotation = VMath.Euler(_euler + offset); break;
        }
    }
}
