namespace Wormfeed.Game.Presentation;

/// <summary>
/// Places copies of a prototype (typically an inactive child) at Poisson-disc points of a
/// rectangle centred on its object, on the ground plane, at its first frame. The points come
/// from the host's seeded generator, so a seed lays out the same scene.
/// </summary>
public class PoissonScatter : Component
{
    public GameObject? prototype;
    public float radius = 1f;
    public Vector2 size = new(10f, 10f);
    public int samplesBeforeRejection = PoissonDiscSampling.DefaultSamples;
    public bool randomTurn = true;
    [RuntimeOnly] public int placed;

    protected override void OnStart()
    {
        if (prototype == null) { Log.Warning($"PoissonScatter on {Name}: no prototype to place."); return; }
        var points = PoissonDiscSampling.GeneratePoints(Host.Random, radius, size, samplesBeforeRejection);
        var origin = Transform.Position - new Vector3(size.X / 2f, 0f, size.Y / 2f);
        foreach (var p in points)
        {
            var copy = GameObject.Instantiate(prototype, Transform);
            copy.Transform.Position = origin + new Vector3(p.X, 0f, p.Y);
            if (randomTurn) copy.Transform.Rotation = VMath.Euler(0f, Host.Random.Range(0f, 360f), 0f);
            copy.SetActive(true);
            placed++;
        }
    }
}
