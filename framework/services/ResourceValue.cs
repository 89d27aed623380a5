namespace Vellix.Analytics;

/// <summary>The amount of one currency last reported, shared by every resource record of that currency in an asset.</summary>
[Serializable]
public class ResourceValue
{
    public float lastValue;
}
