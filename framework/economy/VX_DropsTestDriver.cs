namespace Vellix.Economy;

/// <summary>
/// Development aid for test scenes: rains drop requests over an area around its object and, every
/// few seconds, tries a payment from a currency, alternating one it can afford with one it cannot,
/// so the wallet's spend and refusal feedback shows.
/// </summary>
public class VX_DropsTestDriver : Component
{
    public EventChannel<VX_DropData>? requestSpawn;
    public VX_Currency? currency;
    public float interval = 0.35f;
    public Vector2 area = new(6f, 6f);
    public float minValue = 1f;
    public float maxValue = 25f;
    public float payInterval = 2.5f;
    public float affordableCost = 10f;
    public float unaffordableCost = 100000f;

    [RuntimeOnly] private float nextDrop, nextPay;
    [RuntimeOnly] private bool payAffordable = true;

    protected override void OnStart()
    {
        nextDrop = Time.Now;
        nextPay = Time.Now + payInterval;
    }

    protected override void OnUpdate()
    {
        float now = Time.Now;
        if (requestSpawn != null && interval > 0f && now >= nextDrop)
        {
            nextDrop = now + interval;
            var rng = Host.Random;
            var at = Transform.Position + new Vector3(rng.Range(-area.X, area.X) * 0.5f, 0f, rng.Range(-area.Y, area.Y) * 0.5f);
            requestSpawn.Raise(new VX_DropData(at, MathF.Round(rng.Range(minValue, maxValue))));
        }
        if (currency != null && payInterval > 0f && now >= nextPay)
        {
            nextPay = now + payInterval;
            currency.Pay(payAffordable ? affordableCost : unaffordableCost, true);
            payAffordable = !payAffordable;
        }
    }
}
