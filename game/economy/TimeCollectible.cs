using Wormfeed.Game.Actors;

namespace Wormfeed.Game.Economy;

/// <summary>
/// A pickup that appears after a delay of scaled game time and stays for the rest of the level; the
/// player touching it once it is shown collects it. A delay of 0 or less gets half a second more,
/// so one of −0.5 or below never shows.
/// </summary>
public class TimeCollectible : Component
{
    public const float NonPositiveDelayExtra = 0.5f;

    internal Transform? _collectibleObject;
    internal FloatReference _timeToSpawn = new(0f);
    [RuntimeOnly] internal float _currentTimeToSpawn;
    [RuntimeOnly] internal bool _spawned;

    public bool Spawned => _spawned;
    public float RemainingTimeToSpawn => _currentTimeToSpawn;

    protected override void OnStart()
    {
        float delay = _timeToSpawn.Value;
        _currentTimeToSpawn = delay > 0f ? delay : delay + NonPositiveDelayExtra;
        HideCollectible();
    }

    protected override void OnUpdate()
    {
        if (_currentTimeToSpawn <= 0f) return;
        _currentTimeToSpawn -= Time.DeltaTime;
        if (_currentTimeToSpawn <= 0f) SpawnCollectible();
    }

    protected virtual void HideCollectible() => _collectibleObject?.GameObject.SetActive(false);

    protected virtual void SpawnCollectible()
    {
        _spawned = true;
        _collectibleObject?.GameObject.SetActive(true);
    }

    protected virtual void Collect() { }

    protected override void OnTriggerEnter(Component other)
    {
        if (_spawned && other.GetComponent<PlayerController>() != null) Collect();
    }
}
