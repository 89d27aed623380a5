using Tessel.Rendering;
using PhysicsApi = Tessel.Physics.Physics;

namespace Wormfeed.Game.Actors;

/// <summary>
/// Draws the arc of a launch at <see cref="speed"/> and <see cref="angle"/> degrees as a line along
/// its own +Z, rising along +Y, with a row of dots that fade along it; reports the launch velocity.
/// </summary>
public class Trajectory : Component
{
    public int resolution = 10;
    public float speed = 10f;
    public float angle = 30f;
    public Transform? target;
    public LineRenderer? lineRenderer;
    public bool isTrajectoryVisible;
    [RuntimeOnly] public Vector3[] position = Array.Empty<Vector3>();
    public FloatVariable? deltaTransparencyTrajectory;
    public FloatVariable? maxTransparencyTrajectory;
    public FloatVariable? dotRadiusTrajectory;
    public List<GameObject> dotsGO = new();
    public GameObject? dotTemplate;

    private const float DefaultDotRadius = 0.12f;
    private const int MaxSegments = 1024;

    /// <summary>Magnitude of the world's vertical gravity.</summary>
    public static float Gravity => MathF.Abs(PhysicsApi.Gravity.Y);

    protected override void OnStart()
    {
        if (lineRenderer == null) lineRenderer = GetComponent<LineRenderer>();
        position = new Vector3[Math.Max(0, resolution) + 1];
    }

    protected override void OnUpdate()
    {
        bool lineOn = lineRenderer != null && lineRenderer.Enabled;
        if (isTrajectoryVisible && lineOn) RenderArc(speed, angle, resolution);
        // Dots left standing once the arc is off would hang in the air.
        else HideDots();
    }

    public void ShowTrajectory()
    {
        if (isTrajectoryVisible && lineRenderer != null) lineRenderer.Enabled = true;
    }

    public void HideTrajectory()
    {
        if (lineRenderer != null) lineRenderer.Enabled = false;
    }

    /// <summary>Range of a launch from ground height, then n + 1 points along it and a dot on each.</summary>
    public void RenderArc(float speed, float angle, int numberOfLines)
    {
        int n = Math.Clamp(numberOfLines, 1, MaxSegments);
        if (position.Length < n + 1) position = new Vector3[n + 1];
        float g = Gravity;
        float th = angle * (MathF.PI / 180f);
        float cos = MathF.Cos(th), sin = MathF.Sin(th), tan = MathF.Tan(th);
        float vs = speed * sin;
        float range = speed * cos / g * (vs + MathF.Sqrt(vs * vs));
        // The fall term uses the component's own speed, whatever was passed.
        float h = cos * this.speed;
        // A straight-up throw or a still component has no fall term: zero, not a division by zero.
        float fall = h * h > 1e-12f ? g / (2f * h * h) : 0f;
        for (int i = 0; i <= n; i++)
        {
            float d = range * i / n;
            position[i] = new Vector3(0f, d == 0f ? 0f : d * tan - fall * d * d, d);
        }
        if (lineRenderer != null) lineRenderer.SetPositions(position, n + 1);
        PlaceDots(n + 1);
    }

    private void PlaceDots(int count)
    {
        if (dotTemplate == null) return;
        float delta = deltaTransparencyTrajectory != null ? deltaTransparencyTrajectory.Value : 0f;
        float floor = maxTransparencyTrajectory != null ? maxTransparencyTrajectory.Value : 0f;
        float radius = dotRadiusTrajectory != null ? dotRadiusTrajectory.Value : DefaultDotRadius;
        var parent = Transform.Parent;
        // The points lie in this object's space; dots live under its parent, so carry them over.
        var lp = Transform.LocalPosition;
        var lr = Transform.LocalRotation;
        float opacity = 1f + delta;
        for (int i = 0; i < count; i++)
        {
            opacity = MathF.Max(opacity - delta, floor);
            GameObject dot;
            if (i < dotsGO.Count && dotsGO[i] != null) dot = dotsGO[i];
            else
            {
                dot = GameObject.Instantiate(dotTemplate, parent);
                if (i < dotsGO.Count) dotsGO[i] = dot; else dotsGO.Add(dot);
            }
            if (dot.Transform.Parent != parent) dot.Transform.SetParent(parent, keepWorld: false);
            dot.Transform.LocalPosition = lp + Vector3.Transform(position[i], lr);
            dot.Transform.LocalScale = new Vector3(radius);
            var r = dot.GetComponent<Renderer>();
            if (r != null)
            {
                var m = r.Material;
                var c = m.Color;
                m.Color = new Color(c.R, c.G, c.B, opacity);
            }
            if (!dot.ActiveSelf) dot.SetActive(true);
        }
        for (int i = count; i < dotsGO.Count; i++)
            if (dotsGO[i] != null && dotsGO[i].ActiveSelf) dotsGO[i].SetActive(false);
    }

    private void HideDots()
    {
        for (int i = 0; i < dotsGO.Count; i++)
            if (dotsGO[i] != null && dotsGO[i].ActiveSelf) dotsGO[i].SetActive(false);
    }

    /// <summary>Range of a launch from <paramref name="initialHeight"/> above the landing ground; <paramref name="angle"/> in radians.</summary>
    public float TrajectoryDistance(float speed, float angle, float gravity, float initialHeight)
    {
        float vs = speed * MathF.Sin(angle);
        return speed * MathF.Cos(angle) / gravity * (vs + MathF.Sqrt(vs * vs + 2f * gravity * initialHeight));
    }

    /// <summary>The launch velocity in world axes (forward and up), zero when the arc goes nowhere.</summary>
    public Vector3 GetLaunchVelocity()
    {
        float th = angle * (MathF.PI / 180f);
        float vs = speed * MathF.Sin(th);
        float range = speed * MathF.Cos(th) / Gravity * (vs + MathF.Sqrt(vs * vs));
        if (!(range > 0f)) return Vector3.Zero;
        return speed * new Vector3(0f, MathF.Sin(th), MathF.Cos(th));
    }
}
