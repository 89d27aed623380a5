using System.Globalization;
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.UI;

/// <summary>
/// The end-of-level panel: shows the coins still collectable and credits them to the coin balance
/// when its collect control is pressed. With a level in play the figure is counted again at every
/// opening (a player who closed the panel and gathered some has fewer left), and a collect takes
/// what it paid for out of play.
/// </summary>
public class EndLevelPanelUI : PopupPanelUI
{
    internal CurrencyData? _coins;
    internal Text? _moneyToCollectText;
    internal SharedVariable<int>? _leftCoins;
    /// <summary>The level listens to it; this panel never raises it.</summary>
    internal EventChannel<int>? _onCollectLeftCoins;
    /// <summary>Optional: the collect control, shown at an opening only when there is something to collect.</summary>
    internal GameObject? _collectButton;

    private static LevelHandler? Level => GameObject.FindFirst<LevelHandler>();

    public override void Open()
    {
        base.Open();
        var level = Level;
        if (level != null && _leftCoins != null) _leftCoins.Value = level.CollectableCoins();
        // A collect button that would credit nothing only puzzles (everything gathered by hand, or collected already).
        _collectButton?.SetActive(_leftCoins == null || _leftCoins.Value > 0);
        if (_moneyToCollectText != null && _leftCoins != null)
            _moneyToCollectText.text = _leftCoins.Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Credits the coins left and empties the pot, so a second press (or a collect wired into the
    /// continue control as well) cannot credit the same coins twice.
    /// </summary>
    public void ColletLeftCoins()
    {
        if (_leftCoins == null) return;
        var balance = _coins?.ValueVariable;
        if (balance == null)
        {
            Host.Log.Warning($"EndLevelPanelUI on '{Name}': no coin balance to credit.");
            return;
        }
        int amount = _leftCoins.Value;
        if (amount == 0) return;
        balance.Value = Balance.Add(balance.Value, amount);
        _leftCoins.Value = 0;
        // Part of the win, which is on disk already: a game killed straight after keeps them too.
        Prefs.FlushSoon();
        // Paid for: the humans and coins counted must not pay again.
        Level?.CashInLeftCoins();
        // The panel stays open after a collect: its figure must not keep offering the coins just credited.
        if (_moneyToCollectText != null) _moneyToCollectText.text = "0";
    }
}
