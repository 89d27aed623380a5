namespace Vellix.Analytics;

/// <summary>A shared timer of an analytics asset: started or not, and when (unscaled seconds).</summary>
[Serializable]
public class Timer
{
    public bool started;
    public float startValue;
}
