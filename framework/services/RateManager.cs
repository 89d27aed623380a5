using System.Collections;
using Tessel.Services;
using Tessel.Storage;
using Tessel.UI;

namespace Vellix.Rate;

/// <summary>
/// Asks for a star rating at the authored level indices, at most once per listed level, never after
/// the last one and never again once the player rated. A rating of at least
/// <see cref="minRequiredStars"/> hands over to the platform's in-app review flow; a lower one is
/// only logged. The pop-up opens and closes on two channels; its star widgets set
/// <see cref="starsRate"/> and call <see cref="OnStarRateChange"/>.
/// </summary>
public class RateManager : Component
{
    public const string showedRateKey = "showedRate";
    public const string lastLevelKey = "lastLevelWhereShowedRate";

    public EventChannel? ShowRatePopup;
    public EventChannel? HideRatePopUp;
    public SharedVariable<GameObject?>? ratePanel;
    public SharedVariable<int>? starsRate;
    public SharedVariable<int>? minRequiredStars;
    public SharedVariable<int>? currentLevel;
    public SharedList<int>? levelsIndexWhereToShowRate;
    public Sprite? starON;
    public Sprite? starOFF;
    public Image?[] starsImage = Array.Empty<Image?>();
    public Button? rateBT;
    public Text? title;
    public GameObject? ratepanelGO;

    protected override void OnCreate()
    {
        if (title != null) title.text = "Like " + Host.Services.ProductName + "?";
        if (ratePanel != null) ratePanel.Value = ratepanelGO;
    }

    public void CheckIfToShowRatePanel()
    {
        var levels = levelsIndexWhereToShowRate;
        if (levels == null || levels.Count == 0 || currentLevel == null) return;
        int level = currentLevel.Value;
        if (!levels.Contains(level)) return;
        if (Prefs.GetInt(lastLevelKey, -1) == level || Prefs.GetInt(showedRateKey, 0) != 0) return;
        Prefs.SetInt(lastLevelKey, level);
        if (level == levels[levels.Count - 1])
        {
            Prefs.SetInt(showedRateKey, 1);
            Host.Log.Info("RATE:LIMIT ASKS: don't show rate anymore!!!");
        }
        ShowRatePopup?.Raise();
    }

    public void OnStarRateChange()
    {
        int stars = starsRate?.Value ?? 0;
        if (rateBT != null) rateBT.interactable = stars > 0;
        for (int i = 0; i < starsImage.Length; i++)
            if (starsImage[i] != null) starsImage[i]!.sprite = i < stars ? starON : starOFF;
    }

    public void Rate()
    {
        Prefs.SetInt(showedRateKey, 1);
        Host.Log.Info("RATE:USER IS RATING: don't show rate anymore!!!");
        Schedule(nameof(Hide), 0.3f);
        int stars = starsRate?.Value ?? 0;
        int required = minRequiredStars?.Value ?? 0;
        if (stars < required)
        {
            Host.Log.Info("low rate");
            return;
        }
        Host.Log.Info("rate game");
        StartRoutine(Review());
    }

    public void SkipPressed()
    {
        Host.Device.Attribution.SendEvent("skip_rating", new Dictionary<string, string>());
        Schedule(nameof(Hide), 0.3f);
    }

    private void Hide() => HideRatePopUp?.Raise();

    private IEnumerator Review()
    {
        var review = Host.Device.Review;
        var request = review.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Info == null)
        {
            Host.Log.Error(request.Error.ToString());
            yield break;
        }
        var launch = review.LaunchReviewFlow(request.Info);
        yield return new WaitUntil(() => launch.IsDone);
        if (launch.Error != ReviewErrorCode.NoError) Host.Log.Error(launch.Error.ToString());
    }
}
