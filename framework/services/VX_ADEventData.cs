/*
 * Sends an advertising record to the analytics client when its trigger is raised or the manager
 * sends it, then logs it.
 */
using Vellix.Atoms;
using Tessel.Services;

namespace Vellix.Analytics;

/// <summary>An advertising event: what happened to which kind of ad, from which provider, where.</summary>
[Serializable]
public class VX_ADEventData : VX_GAEventData
{
    public AdAction action;
    public AdType type;
    public VX_AtomStringReference sdkName = new("");
    public VX_AtomStringReference placement = new("");

    /// <summary>
    /// A missing reference or null value becomes empty text, for both the client call and the log.
    /// </summary>
    private string Sdk => sdkName?.Value ?? "";
    private string Placement => placement?.Value ?? "";

    public override void SendEvent()
    {
        Client.AdEvent(action, type, Sdk, Placement, GetCustomFieldStrings(), false);
        LogEvent();
    }

    public override string ContentLog() => "GA_ADEvent " + action + " " + type + " - " + Sdk + " - Placement: " + Placement;
}
