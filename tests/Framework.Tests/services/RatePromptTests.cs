/*
 * Checks when the rating prompt asks, what skipping or rating does, and how the stars follow the
 * choice. The nested Rig fills in the manager's variables, level list, channels and controls while
 * it is inactive, then activates it and runs one frame. Showing and hiding are observed as
 * counters on two event channels, and other effects through stored preferences, the log and lines
 * written to the data folder. Every Rig has its own folder, so no earlier ask is remembered when a
 * test begins.
 */
using Vellix.Rate;
using Tessel.Services;
using Tessel.Storage;
using Tessel.UI;

namespace Wormfeed.Framework.Tests.services;

public class RatePromptTests
{
    private sealed class Rig : IDisposable
    {
        public readonly DeviceRig D = new();
        public readonly RateManager Rate;
        public readonly IntVariable Level, Stars, MinStars;
        public readonly Image[] StarImages = new Image[5];
        public readonly Button RateButton;
        public readonly Text Title;
        /// <summary>
        /// The star test tells these two apart by reference, so their pixels do not matter.
        /// </summary>
        public readonly Sprite On = Sprite.FromPixels("on", 1, 1, () => new byte[4]), Off = Sprite.FromPixels("off", 1, 1, () => new byte[4]);
        public int Shown, Hidden;

        /// <summary>
        /// Called without levels, it leaves the list empty, the case in which the prompt must never
        /// ask.
        /// </summary>
        public Rig(params int[] levels)
        {
            Level = DataAsset.Create<IntVariable>("Level");
            Stars = DataAsset.Create<IntVariable>("Stars");
            MinStars = DataAsset.Create<IntVariable>("MinStars");
            MinStars.Value = 4;
            var list = DataAsset.Create<IntList>("Levels");
            foreach (int l in levels) list.Add(l);
            var show = DataAsset.Create<VoidEvent>("Show");
            var hide = DataAsset.Create<VoidEvent>("Hide");
            show.Register(() => Shown++);
            hide.Register(() => Hidden++);
            Rate = D.Add<RateManager>("Rate");
            for (int i = 0; i < 5; i++) StarImages[i] = new GameObject("Star" + i).AddComponent<Image>();
            RateButton = new GameObject("RateButton").AddComponent<Button>();
            Title = new GameObject("Title").AddComponent<Text>();
            var panel = DataAsset.Create<GameObjectVariable>("Panel");
            Rate.ShowRatePopup = show; Rate.HideRatePopUp = hide; Rate.ratePanel = panel;
            Rate.starsRate = Stars; Rate.minRequiredStars = MinStars; Rate.currentLevel = Level;
            Rate.levelsIndexWhereToShowRate = list; Rate.starON = On; Rate.starOFF = Off;
            Rate.starsImage = StarImages; Rate.rateBT = RateButton; Rate.title = Title; Rate.ratepanelGO = RateButton.GameObject;
            Rate.GameObject.SetActive(true);
            D.Host.Step();
        }

        /// <summary>
        /// Returns whether this very call raised the show channel, by comparing the counter before
        /// and after, so it can be called many times on one Rig.
        /// </summary>
        public bool AskAt(int level)
        {
            int before = Shown;
            Level.Value = level;
            Rate.CheckIfToShowRatePanel();
            return Shown > before;
        }

        public void Dispose() => D.Dispose();
    }

    [Fact]
    public void Asks_once_per_listed_level_and_never_after_the_last_even_when_skipped()
    {
        using var r = new Rig(2, 5, 9);
        Assert.Equal("Like Wormfeed?", r.Title.text);
        var asked = new List<int>();
        // Levels 1 and 3 are not listed, and the repeats of 2, 5 and 9 stay silent. After 9, the
        // last listed level, the final 2 and 5 are refused as well.
        foreach (int level in new[] { 1, 2, 2, 3, 5, 5, 9, 9, 2, 5 })
        {
            if (r.AskAt(level)) asked.Add(level);
            // Skip is pressed on every round, asked or not, which gives the ten reports counted
            // below.
            r.Rate.SkipPressed();
        }
        Assert.Equal(new[] { 2, 5, 9 }, asked);
        Assert.Equal(1, Prefs.GetInt(RateManager.showedRateKey));
        Assert.True(r.D.Host.Log.Contains("RATE:LIMIT ASKS"));
        // Skips are reported to attribution; the card closes 0.3 s after each.
        Assert.Equal(10, r.D.Lines(LocalAttributionLog.FileName).Count(l => l.Contains("\"event\":\"skip_rating\",\"values\":{}")));
        // The loop ran no frames, so the delayed close has not happened yet. Ten skips may lead to
        // one close or several, hence the loose check after the wait.
        Assert.Equal(0, r.Hidden);
        r.D.Host.StepSeconds(0.35f);
        Assert.True(r.Hidden >= 1);
    }

    [Fact]
    public void A_level_not_listed_stores_nothing_and_an_empty_list_never_asks()
    {
        using var r = new Rig(3);
        // The missing keys show that an unlisted level leaves no trace and cannot count as an ask.
        Assert.False(r.AskAt(4));
        Assert.False(Prefs.HasKey(RateManager.lastLevelKey));
        Assert.False(Prefs.HasKey(RateManager.showedRateKey));
        using var empty = new Rig();
        Assert.False(empty.AskAt(0));
    }

    /// <summary>
    /// The Rig sets the minimum to 4, and a rating equal to it already opens the review.
    /// </summary>
    [Theory]
    [InlineData(3, false)]   // below the minimum: only logged
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Rating_stops_all_asking_and_only_a_high_rating_opens_the_review(int stars, bool reviewed)
    {
        using var r = new Rig(2, 5, 9);
        Assert.True(r.AskAt(2));
        r.Stars.Value = stars;
        r.Rate.Rate();
        r.D.Host.StepSeconds(0.35f);
        Assert.Equal(1, r.Hidden);
        Assert.Equal(reviewed ? 1 : 0, r.D.Lines(DesktopInAppReview.FileName).Length);
        Assert.Equal(!reviewed, r.D.Host.Log.Contains("low rate"));
        // Level 5 is listed and was never asked at, so the refusal comes from the rating, whether
        // it was low or high.
        Assert.False(r.AskAt(5));
    }

    [Fact]
    public void A_failed_review_flow_is_logged_as_an_error_by_its_code()
    {
        using var r = new Rig(2);
        // The review service is replaced after the manager's first frame and is still the one
        // used, so the manager must look it up when rating.
        r.D.Host.Device.Review = new FailingReview();
        r.Stars.Value = 5;
        r.Rate.Rate();
        r.D.Host.Step();
        Assert.True(r.D.Host.Log.Contains("ServiceUnavailable", LogLevel.Error));
    }

    private sealed class FailingReview : IInAppReview
    {
        /// <summary>
        /// The operation is already complete when it is returned, so the manager has to cope with a
        /// failure that is there before it starts waiting.
        /// </summary>
        public ReviewOperation RequestReviewFlow() { var op = new ReviewOperation(); op.Complete(ReviewErrorCode.ServiceUnavailable); return op; }
        public ReviewOperation LaunchReviewFlow(ReviewInfo info) => throw new InvalidOperationException("never launched after a failed request");
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(4, 4, true)]
    [InlineData(5, 5, true)]
    public void Stars_light_up_to_the_choice_and_the_rate_button_needs_one(int chosen, int lit, bool interactable)
    {
        using var r = new Rig(2);
        r.Stars.Value = chosen;
        r.Rate.OnStarRateChange();
        Assert.Equal(interactable, r.RateButton.interactable);
        // The choice is a count while the images are indexed from zero: a choice of 4 lights
        // indexes 0 to 3 and leaves index 4 off.
        for (int i = 0; i < 5; i++) Assert.Same(i < lit ? r.On : r.Off, r.StarImages[i].sprite);
    }
}
