using Tessel.Assets;

namespace Wormfeed.App;

/// <summary>Wires content, services and scenes into a new host before its first scene loads.</summary>
public static class Boot
{
    public static void Configure(Host host, AppOptions options)
    {
        // Before anything reads saved progress.
        // A data folder that cannot hold the store has been reported already; the reset still holds in memory.
        if (options.Reset && !host.Prefs.ResetAll() && host.Prefs.CanSave)
            throw new IOException($"--reset could not clear {host.Prefs.FilePath}");
        // The stored acquisition the alerts manager reads, as the attribution side writes it on a phone.
        if (options.Campaign is { } campaign) StoreCampaign(host, campaign);
        // The level manager starts at the stored index.
        if (options.Level is int level) host.Prefs.SetInt(Vellix.LevelManagement.VX_LevelManager.currentLevelKey, level);
        // Content scenes by name; a broken or missing content folder stops the start here with one message.
        host.Scenes.AddSource(host.Content);
        // An empty scene so the engine runs before the loading scene exists.
        host.Scenes.Register("Empty", _ => { });
        Showcase.ShowcaseScene.Register(host);
        InstallTools(host, options);
        if (options.MarkFirstLevel) FirstLevelMark.Install(host);
        if (!host.Scenes.Exists(options.Scene) && options.Scene == "Loading")
            options.Scene = "Empty";
    }

    /// <summary>What lives beside the scenes and holds the content's assets (again after a live reload).</summary>
    public static void InstallTools(Host host, AppOptions options)
    {
        // The bot writes the joystick's variables, so it needs the content's assets, not a scene.
        if (options.Autoplay) { Wormfeed.Game.Autopilot.AutoPlayer.Install(host); Tools.WinReport.Install(host); }
    }

    private static void StoreCampaign(Host host, string campaign)
    {
        const string typeKey = Vellix.Alerts.VellixAlertsDialogManager.userTypeKey, campaignKey = Vellix.Alerts.VellixAlertsDialogManager.requirementKey;
        if (campaign == "none")
        {
            host.Prefs.DeleteKey(typeKey);
            host.Prefs.DeleteKey(campaignKey);
            return;
        }
        int colon = campaign.IndexOf(':');
        host.Prefs.SetString(typeKey, colon < 0 ? campaign : campaign[..colon]);
        if (colon < 0) host.Prefs.DeleteKey(campaignKey);
        else host.Prefs.SetString(campaignKey, campaign[(colon + 1)..]);
    }
}
