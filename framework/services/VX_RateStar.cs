namespace Vellix.Rate;

/// <summary>One star widget of the rating pop-up: selecting it sets the stars to its number and refreshes the pop-up.</summary>
public class VX_RateStar : Component
{
    public int stars = 1;
    public SharedVariable<int>? starsRate;
    public RateManager? manager;

    public void Select()
    {
        if (starsRate != null) starsRate.Value = stars;
        manager?.OnStarRateChange();
    }
}
