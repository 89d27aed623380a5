using Tessel.Storage;

namespace Vellix.Alerts;

/// <summary>
/// Decides, 3 s after start and from how the player was acquired (stored by the attribution side),
/// which alerts run: players of a "reward" campaign get the no-internet guard, and those of a
/// playtime campaign the idle guard too; "level50" players are only flagged. One per application.
/// </summary>
public class VellixAlertsDialogManager : Component
{
    public const string userTypeKey = "VAF_userType";
    public const string requirementKey = "VAF_requirement";

    public bool debugForceToShow;
    public SharedVariable<bool>? canCheckNoInternetConnection;
    public SharedVariable<bool>? canCheckIdleUser;
    public SharedVariable<bool>? isLevel50User;

    [RuntimeOnly] private Action? _check;

    private sealed class Live { public VellixAlertsDialogManager? instance; }

    /// <summary>The live manager of the current host.</summary>
    public static VellixAlertsDialogManager? instance
    {
        get
        {
            var i = Host.Current.Local<Live>().instance;
            return i != null && i.IsAlive ? i : null;
        }
    }

    protected override void OnCreate()
    {
        var live = Host.Local<Live>();
        if (live.instance != null && live.instance.IsAlive && live.instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        live.instance = this;
        // Placed at the root (with whatever hangs below it), it outlives scene changes.
        if (Transform.Parent == null) GameObject.KeepAcrossScenes();
    }

    protected override void OnDestroyed()
    {
        var live = Host.Local<Live>();
        if (ReferenceEquals(live.instance, this)) live.instance = null;
    }

    // A cached delegate rather than the call by name: the check runs during play, and the first
    // call by name builds its invoker there.
    protected override void OnStart() => Schedule(nameof(CheckUserChannelAquisition), _check ??= CheckUserChannelAquisition, 3f);

    private void CheckUserChannelAquisition()
    {
        string userType = Prefs.GetString(userTypeKey, "");
        string campaign = Prefs.GetString(requirementKey, "");
        if (debugForceToShow)
        {
            userType = "reward";
            campaign = "playtime";
        }
        if (userType != "reward") return;
        if (canCheckNoInternetConnection != null) canCheckNoInternetConnection.Value = true;
        if (campaign == "level50")
        {
            if (isLevel50User != null) isLevel50User.Value = true;
            return;
        }
        if (IsPlaytime(campaign) && canCheckIdleUser != null) canCheckIdleUser.Value = true;
    }

    public static bool IsPlaytime(string campaign)
        => campaign is "playtime" or "Playtime" or "PlayTime" or "playTime";
}
