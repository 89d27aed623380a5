using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// Draws a polyline through <see cref="PositionCount"/> points, in the object's own space, as a chain
/// of thin boxes <see cref="Width"/> thick, with material slot 0. Switching the component off hides it.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;
    public float Width = 0.06f;

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, value);
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        _positions[index] = p;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        return _positions[index];
    }

    /// <summary>Takes the first <paramref name="count"/> points of <paramref name="points"/> (all when negative).</summary>
    public void SetPositions(Vector3[] points, int count = -1)
    {
        if (count < 0 || count > points.Length) count = points.Length;
        PositionCount = count;
        Array.Copy(points, _positions, count);
    }

    internal override void Collect(RenderQueue queue)
    {
        if (_count < 2) return;
        var mesh = Host.Local<LineMesh>().Box;
        var toWorld = Transform.LocalToWorld;
        var material = DrawMaterial(0);
        for (int i = 1; i < _count; i++)
        {
            Vector3 a = _positions[i - 1], b = _positions[i];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-5f) continue;
            var rot = VMath.LookRotation(d / len, MathF.Abs(d.Y) > 0.99f * len ? VMath.Forward : VMath.Up);
            // A little past each end so the joints of a bent line stay closed.
            var m = Matrix4x4.CreateScale(Width, Width, len + Width) * Matrix4x4.CreateFromQuaternion(rot)
                  * Matrix4x4.CreateTranslation((a + b) * 0.5f) * toWorld;
            queue.Add(mesh, m, material);
        }
    }

    private sealed class LineMesh
    {
        public readonly Mesh Box = Meshes.Box();
    }
}
