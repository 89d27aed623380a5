using System.Globalization;
using Tessel.Rendering;
using Tessel.Tweening;
using Tessel.UI;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Economy;

/// <summary>
/// The on-screen counter of one currency. A picked-up coin of its currency sends a small icon from
/// the coin's screen point to the counter; the amount is credited when the icon arrives. Increases
/// punch the counter's icon.
/// </summary>
public class CurrencyUI : Component
{
    /// <summary>Icons made up front; then one for every coin of the currency in the level, as the coins are made.</summary>
    public const int PooledIcons = 32;
    public const float FlightDuration = 0.2f;
    public const float PunchDuration = 0.35f;
    public static readonly Vector3 Punch = new(0.5f, 0.5f, 0.5f);

    internal CurrencyData? _currencyData;
    internal Text? _valueText;
    internal Image? _currencyIcon;
    internal GameObject? _iconTemplate;
    internal Transform? _iconTemplatePoolParent;
    internal CurrencyObjectEvent? _onCurrencyObjectPickup;
    [RuntimeOnly] internal int _currentCurrencyValue;
    [RuntimeOnly] private ObjectPooler? _iconTemplatePool;
    [RuntimeOnly] private CoinCensus? _census;
    [RuntimeOnly] private int _iconRoom;
    // Made with the counter: the first credit comes in the middle of play.
    [RuntimeOnly] private readonly Action _resetIconScale;

    public CurrencyUI() => _resetIconScale = ResetIconScale;

    public CurrencyData? CurrencyData => _currencyData;
    public int CurrentCurrencyValue => _currentCurrencyValue;

    protected override void OnCreate() => UpdateText("");

    protected override void OnStart()
    {
        if (_currencyData == null)
        {
            Host.Log.Warning($"CurrencyUI on '{Name}': no currency assigned.");
            return;
        }
        ListenUntilDestroyed(_currencyData.OnValueChanged, OnCurrencyValueChanged);
        ListenUntilDestroyed<CurrencyObject>(_onCurrencyObjectPickup, OnCurrencyObjectPickup);
        if (_currencyData.Icon != null) UpdateIcon(_currencyData.Icon);
        if (_valueText != null && _valueText.Chars.IsEmpty)
            ShowBalance(_currencyData.StartingValue.Value);
        if (_iconTemplate != null)
        {
            _iconTemplatePool = new ObjectPooler(_iconTemplate, PooledIcons, _iconTemplatePoolParent);
            Rig(_iconTemplatePool);
            Tweens.Reserve(PooledIcons, 0, 0);   // their flights
        }
        // The icon's punch, restarted at every credit: the one it kills keeps its core until the
        // frame's tween pass, so two at once.
        if (_currencyIcon != null) Tweens.Reserve(0, 0, 0, punches: 2);
    }

    /// <summary>
    /// An icon for every coin of this currency in the level, made as the coins are (worms make one
    /// per human of their colour as the crowd arrives): the player sweeping through a pile of
    /// spat coins puts them all in flight at once, which made icons in the middle of play.
    /// </summary>
    protected override void OnUpdate()
    {
        var pool = _iconTemplatePool;
        if (pool == null || _currencyData == null) return;
        int coins = (_census ??= Host.Local<CoinCensus>()).Count(_currencyData);
        if (coins <= _iconRoom) return;
        _iconRoom = coins;
        if (coins <= pool.Pool.Count) return;
        pool.EnsureFree(coins - (pool.Pool.Count - pool.FreeCount));
        Rig(pool);
        Tweens.Reserve(pool.Pool.Count, 0, 0);   // their flights
    }

    // Every icon carries its flight's record from when it is made, not from its first flight.
    private static void Rig(ObjectPooler pool)
    {
        foreach (var go in pool.Pool)
            if (go != null && go.GetComponent<FlyingCurrencyIcon>() == null) go.AddComponent<FlyingCurrencyIcon>();
    }

    public void UpdateIcon(Sprite icon)
    {
        if (_currencyIcon != null) _currencyIcon.sprite = icon;
    }

    /// <summary>
    /// A balance as the counter shows it: whole up to 99999, then in K, M or B (one decimal under 10),
    /// rounded down so the counter never shows more than the player has; a long figure would be cut
    /// off by the counter's box.
    /// </summary>
    public static string Short(int v)
    {
        Span<char> chars = stackalloc char[ShortMaxLength];
        return new string(chars[..Short(v, chars)]);
    }

    /// <summary>The longest figure <see cref="Short(int)"/> writes ("-2147483648").</summary>
    public const int ShortMaxLength = 11;

    /// <summary><see cref="Short(int)"/> written into <paramref name="dest"/> (at least <see cref="ShortMaxLength"/> long); returns the length.</summary>
    public static int Short(int v, Span<char> dest)
    {
        int n;
        if (v < 100_000)
        {
            v.TryFormat(dest, out n, default, CultureInfo.InvariantCulture);
            return n;
        }
        long value = v;
        (long unit, char suffix) = value >= 1_000_000_000 ? (1_000_000_000L, 'B') : value >= 1_000_000 ? (1_000_000L, 'M') : (1_000L, 'K');
        long whole = value / unit;
        whole.TryFormat(dest, out n, default, CultureInfo.InvariantCulture);
        if (whole < 10)
        {
            long tenth = value * 10 / unit % 10;
            if (tenth > 0) { dest[n++] = '.'; dest[n++] = (char)('0' + tenth); }
        }
        dest[n++] = suffix;
        return n;
    }

    public void UpdateText(string value)
    {
        if (_valueText != null) _valueText.text = value;
    }

    /// <summary>Shows a balance without making a string (the label copies the characters).</summary>
    public void ShowBalance(int v)
    {
        if (_valueText == null) return;
        Span<char> chars = stackalloc char[ShortMaxLength];
        _valueText.SetText(chars[..Short(v, chars)]);
    }

    private void OnCurrencyValueChanged()
    {
        var balance = _currencyData?.ValueVariable;
        if (balance == null) return;
        int v = balance.Value;
        if (_currentCurrencyValue < v && _currencyIcon != null)
        {
            var icon = _currencyIcon.Transform;
            icon.KillTweens(false);
            icon.LocalScale = Vector3.One;
            icon.TweenPunchScale(Punch, PunchDuration, 5, 1f).OnComplete(_resetIconScale);
        }
        _currentCurrencyValue = v;
        ShowBalance(v);
    }

    private void ResetIconScale()
    {
        if (_currencyIcon != null) _currencyIcon.Transform.LocalScale = Vector3.One;
    }

    private void OnCurrencyObjectPickup(CurrencyObject coin)
    {
        if (coin == null || !ReferenceEquals(coin.CurrencyData, _currencyData)) return;
        int amount = coin.Value;
        if (_iconTemplatePool == null || _currencyIcon == null)
        {
            // Nothing to fly: credit at once rather than lose the pickup.
            Credit(amount);
            return;
        }
        // More in flight than ever: as many again are made at once, not one per pickup.
        if (_iconTemplatePool.FreeCount == 0)
        {
            _iconTemplatePool.EnsureFree(_iconTemplatePool.Pool.Count);
            Rig(_iconTemplatePool);
        }
        var go = _iconTemplatePool.GetPooledObject();
        var flight = go.GetComponent<FlyingCurrencyIcon>() ?? go.AddComponent<FlyingCurrencyIcon>();
        flight.Counter = this;
        flight.Amount = amount;

        Vector2 to = _currencyIcon.RectTransform.ScreenRect.Center;
        var camera = Camera.Main;
        Vector2 from = to;
        if (camera != null)
        {
            var p = camera.WorldToScreenPoint(coin.Transform.Position);
            from = new Vector2(p.X, p.Y);
        }
        var icon = go.Transform;
        icon.KillTweens(false);
        icon.LocalPosition = LocalPositionAt(icon, from);
        icon.TweenLocalMove(LocalPositionAt(icon, to), FlightDuration).SetEase(Ease.Linear).OnComplete(flight.Arrived);
    }

    /// <summary>Adds a flown-in amount to the balance; the change then updates this counter and is stored.</summary>
    internal void Credit(int amount)
    {
        var balance = _currencyData?.ValueVariable;
        if (balance != null) balance.Value = Balance.Add(balance.Value, amount);
    }

    // The local position that puts the icon's pivot on a screen point, within its parent's rect.
    private static Vector3 LocalPositionAt(Transform icon, Vector2 screen)
    {
        var z = icon.LocalPosition.Z;
        var parent = icon.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent == null || !parent.ScreenToLocal(screen, out var local)) return new Vector3(screen, z);
        var rt = icon.GameObject.GetComponent<RectTransform>();
        Vector2 anchorMin = rt?.anchorMin ?? Vector2.Zero, anchorMax = rt?.anchorMax ?? Vector2.One;
        Vector2 pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        var pr = parent.Rect;
        Vector2 aMin = pr.PointAt(anchorMin), aMax = pr.PointAt(anchorMax);
        var reference = aMin + (aMax - aMin) * pivot;
        return new Vector3(local - reference, z);
    }
}
