/*
 * Ties one currency to its display through event channels. Enabling builds a fresh pool of drop
 * copies, shows the balance and subscribes; disabling stops the flights and destroys the copies. A
 * drop event becomes a screen point, is credited at once and is then carried by a routine that
 * borrows a copy, eases it to the destination, gives it back and announces the arrival. The change
 * channel rewrites the amount text, while the spending and refusal channels trigger the
 * highlights. Two static helpers convert between transforms and screen points.
 */
using System.Collections;
using System.Globalization;
using Vellix.Utility;
using Vellix.Utility.Pools;
using Tessel.Rendering;
using Tessel.Tweening;
using Tessel.UI;

namespace Vellix.Economy;

/// <summary>
/// The on-screen wallet: shows a currency's balance, flies an on-screen copy of each collected drop
/// to itself (the amount is credited and stored at once, and announced when the copy arrives) and
/// flashes its highlights when money is spent or a payment is refused.
/// </summary>
public class VX_WalletPanel : Component
{
    public const float HighlightMax = 0.8f;

    public VX_Currency? currency;
    public VX_Drop? dropUITemplate;
    public int maxObjects = 25;
    public Text? amountText;
    public int decimalDigits;
    /// <summary>Where copies fly to; the panel itself when unset.</summary>
    public GameObject? destination;
    public FloatReference travelDuration = new(0.5f);
    public VX_DropAnimation? spawnAnimation;
    public float punchOnCollect = 0.2f;
    public float punchDuration = 0.3f;
    public EventChannel<VX_DropData>? spawnListener;
    public EventChannel<float>? currencyChangeListener;
    public EventChannel? insufficientCurrencyListener;
    public EventChannel? currencySpentListener;
    public EventChannel? onCurrencyDropEarned;
    public Image? backgroundHighlight;
    public Image? currencyIconHighlight;
    public Color insufficientCurrencyColor = new(1f, 0f, 0f, 1f);
    public Color spendCurrencyColor = new(1f, 1f, 1f, 1f);
    public ParticleSystem? spendParticles;

    [RuntimeOnly] private VX_DynamicPool<VX_Drop>? pool;
    [RuntimeOnly] public float displayedAmount;
    [RuntimeOnly] private Func<VX_Drop>? create;
    [RuntimeOnly] private Action<VX_Drop>? destroy, show, hide;
    [RuntimeOnly] private string? format;
    /// <summary>
    /// Starts at -1, which no clamped digit count equals, so the first amount shown builds the
    /// format string.
    /// </summary>
    [RuntimeOnly] private int formatDigits = -1;
    /// <summary>
    /// Numbers the flights of this panel; it only counts up, so a copy's stamp tells which flight
    /// holds it now.
    /// </summary>
    [RuntimeOnly] private int flights;
    [RuntimeOnly] private bool warnedNoFade;

    public VX_DynamicPool<VX_Drop>? Pool => pool;

    protected override void OnEnable()
    {
        create ??= CreateCopy;
        destroy ??= static d => GameObject.Destroy(d.GameObject);
        show ??= static d => d.GameObject.SetActive(true);
        hide ??= static d => d.GameObject.SetActive(false);
        // A negative maxObjects counts as 0, and a pool of capacity 0 refuses each Get, so drops
        // are then announced without a flight. The backlog of 0 means no copy is made here, which
        // lets the template be missing.
        pool = new VX_DynamicPool<VX_Drop>(Math.Max(0, maxObjects), 0, create, destroy, show, hide);
        if (currency != null) SetCurrentMoney(currency.Value);
        else Host.Log.Warning($"VX_WalletPanel on '{Name}': no currency assigned.");
        if (dropUITemplate == null) Host.Log.Warning($"VX_WalletPanel on '{Name}': no drop template; drops are credited without a flight.");
        Listen<VX_DropData>(spawnListener, StartMoneyTravelSequence);
        Listen<float>(currencyChangeListener, SetCurrentMoney);
        Listen(insufficientCurrencyListener, PlayInsufficientCurrencyAnimation);
        Listen(currencySpentListener, PlaySpendCurrencyAnimation);
    }

    protected override void OnDisable()
    {
        // Copies in flight go with the pool; their amounts are already in the balance.
        StopAllRoutines();
        // The field is emptied before the copies are destroyed, so nothing reached from their
        // destruction finds the old pool through this panel.
        var p = pool;
        pool = null;
        p?.Clear();
    }

    private VX_Drop CreateCopy()
    {
        var copy = GameObject.Instantiate(dropUITemplate!, Transform);
        // Starts hidden; the pool's show function activates it as Get hands it out.
        copy.GameObject.SetActive(false);
        return copy;
    }

    public void SetCurrentMoney(float value)
    {
        displayedAmount = value;
        if (amountText != null)
        {
            // Negative digit counts become 0. The format follows the full count, but the rounding
            // below stops at 15, the most Math.Round accepts.
            int digits = Math.Max(0, decimalDigits);
            if (digits != formatDigits) { format = "N" + digits.ToString(CultureInfo.InvariantCulture); formatDigits = digits; }
            // Halves round away from zero (12.5 shows as 13), as a player counts.
            double shown = Math.Round((double)value, Math.Min(digits, 15), MidpointRounding.AwayFromZero);
            amountText.text = shown.ToString(format, CultureInfo.CurrentCulture);
        }
        Punch();
    }

    public void Punch()
    {
        var t = Transform;
        t.KillTweens(false);
        // Back to full size first, so a punch that interrupts another does not build on a
        // half-scaled panel.
        t.LocalScale = Vector3.One;
        t.TweenPunchScale(new Vector3(punchOnCollect), punchDuration, 10, 1f);
    }

    public void StartMoneyTravelSequence(VX_DropData data)
    {
        Vector2 start;
        if (data.screenPosition) start = new Vector2(data.position.X, data.position.Y);
        else
        {
            var cam = Camera.Main;
            var p = cam != null ? cam.WorldToScreenPoint(data.position) : data.position;
            start = new Vector2(p.X, p.Y);
        }
        StartMoneyTravelSequence(data.value, start);
    }

    public void StartMoneyTravelSequence(float value, Vector2 position)
    {
        // Without a currency the drop is neither credited nor announced.
        if (currency == null) return;
        currency.Earn(value, false);   // stored now; announced when the copy arrives
        // A disabled panel, or a routine that did not start, has no flight to wait for, so the
        // arrival is announced here.
        if (!IsActiveAndEnabled || StartRoutine(MoneyTravelSequence(value, position)) == null) Arrive();
    }

    public IEnumerator MoneyTravelSequence(float value, Vector2 position)
    {
        var p = pool;
        var copy = dropUITemplate != null ? p?.Get() : null;
        if (p == null || copy == null) { Arrive(); yield break; }
        Vector2 end = ScreenPointOf(destination is not null && destination.IsAlive ? destination.Transform : Transform);
        float d = travelDuration.Value;
        // Progress per second: 0.5 s gives 2, so a 0.1 s frame adds 0.2. A duration of 0 or less
        // uses 1000, which ends the flight after any frame of 1 ms or longer.
        float speed = d > 0f ? 1f / d : 1000f;
        // A full pool may hand this copy to a later flight: the later one owns it from then on.
        int flight = ++flights;
        // With 25 copies all flying, a 26th drop takes over the oldest and overwrites this stamp;
        // the earlier flight then sees a foreign number and lets go of the copy.
        copy.flight = flight;
        copy.SetValue(value);
        var tr = copy.Transform;
        PlaceAtScreen(tr, position);
        Vector2 start = position;
        if (spawnAnimation != null)
        {
            yield return spawnAnimation.Routine(this, copy);
            // The spawn animation may have moved the copy, so the flight starts from where it is
            // now, unless another flight took it meanwhile.
            if (copy.flight == flight) start = ScreenPointOf(tr);
        }
        float t = 0f;
        while (copy.flight == flight)
        {
            // Squaring t makes the copy accelerate: at t = 0.5 it has covered a quarter of the
            // way.
            PlaceAtScreen(tr, start + (end - start) * MathF.Min(t * t, 1f));
            yield return null;
            t += Time.DeltaTime * speed;
            if (t >= 1f) break;
        }
        // Only the current holder returns the copy; a flight that lost it would otherwise hide the
        // later one's. The arrival is announced either way, since this drop was credited too.
        if (copy.flight == flight) p.Recycle(copy);
        Arrive();
    }

    private void Arrive()
    {
        currency?.Update();
        onCurrencyDropEarned?.Raise();
    }

    public void PlaySpendCurrencyAnimation()
    {
        Flash(spendCurrencyColor);
        spendParticles?.Play();
    }

    public void PlayInsufficientCurrencyAnimation()
    {
        Flash(insufficientCurrencyColor);
        Punch();
    }

    private void Flash(Color color)
    {
        FlashOne(backgroundHighlight, color);
        FlashOne(currencyIconHighlight, color);
    }

    private void FlashOne(Image? image, Color color)
    {
        if (image == null) return;
        image.color = color;
        var anim = image.VXAnimations();
        if (anim != null) anim.FadeInAndOut(0f, HighlightMax, Ease.OutQuad, 0f, 0f, 0f, null);
        else if (!warnedNoFade)
        {
            // One flag serves both highlights, so a panel warns once at most.
            warnedNoFade = true;
            Host.Log.Warning($"VX_WalletPanel on '{Name}': highlight '{image.Name}' has no VX_UtilityAnimations to fade it.");
        }
    }

    /// <summary>The screen point of an interface object's pivot, or of a world object through the main camera.</summary>
    public static Vector2 ScreenPointOf(Transform t)
    {
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt != null && rt.Canvas != null)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            rt.GetScreenCorners(c);
            // Walks from corner 0 along its two edges by the pivot fractions, which also holds for
            // a rotated rect. Corners 0, 3 and 1 at (100,100), (300,100) and (100,200) with pivot
            // (0.5,0.5) give (200,150).
            return c[0] + (c[3] - c[0]) * rt.pivot.X + (c[1] - c[0]) * rt.pivot.Y;
        }
        var cam = Camera.Main;
        var p = cam != null ? cam.WorldToScreenPoint(t.Position) : t.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Puts an interface object's pivot on a screen point, within its parent's rect.</summary>
    public static void PlaceAtScreen(Transform t, Vector2 screen)
    {
        var parent = t.Parent?.GameObject.GetComponent<RectTransform>();
        // Without a parent rect, or when the conversion fails, the screen point itself serves as
        // the local position.
        if (parent == null || !parent.ScreenToLocal(screen, out var local))
        {
            t.LocalPosition = new Vector3(screen, 0f);
            return;
        }
        var rt = t.GameObject.GetComponent<RectTransform>();
        Vector2 anchorMin = rt?.anchorMin ?? Vector2.Zero, anchorMax = rt?.anchorMax ?? Vector2.One;
        Vector2 pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        var pr = parent.Rect;
        Vector2 aMin = pr.PointAt(anchorMin), aMax = pr.PointAt(anchorMax);
        // The offset is taken from the pivot's point between the two anchors. With both anchors at
        // (-100,-50), a local point of (30,10) gives (130,60).
        t.LocalPosition = new Vector3(local - (aMin + (aMax - aMin) * pivot), 0f);
    }
}
