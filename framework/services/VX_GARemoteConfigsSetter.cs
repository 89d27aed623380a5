using System.Globalization;

namespace Vellix.Analytics;

/// <summary>
/// Waits, on unscaled time, for the remote configuration; then hands each configured value, typed,
/// to its callback list, calls <see cref="onComplete"/> and switches itself off. After
/// <see cref="maxWaitTimeForInitialization"/> seconds without a configuration it warns (once per
/// running game) and hands out the authored defaults. Numbers are read in the invariant format,
/// so a configuration means the same on every machine; a value that does not parse, or a float
/// that is not finite, leaves its callback uncalled.
/// </summary>
public class VX_GARemoteConfigsSetter : Component
{
    [Serializable]
    public struct RemoteConfigInitializer
    {
        public enum Type { String = 0, Int = 1, Float = 2, Bool = 3 }

        public Type type;
        public string key;
        public string defaultValue;
        public CallbackList<string> initializeString;
        public CallbackList<int> initializeInt;
        public CallbackList<float> initializeFloat;
        public CallbackList<bool> initializeBool;

        public RemoteConfigInitializer()
        {
            type = Type.String;
            key = "";
            defaultValue = "";
            initializeString = new();
            initializeInt = new();
            initializeFloat = new();
            initializeBool = new();
        }
    }

    public float maxWaitTimeForInitialization = 5f;
    public RemoteConfigInitializer[] initializers = Array.Empty<RemoteConfigInitializer>();
    public CallbackList onComplete = new();
    public float time;

    private sealed class Flag { public bool warningSent; }

    /// <summary>Whether this running game has warned that the configuration did not arrive.</summary>
    public static bool warningSent
    {
        get => Host.Current.Local<Flag>().warningSent;
        private set => Host.Current.Local<Flag>().warningSent = value;
    }

    public const string NotConnectedWarning = "VX: GA Remote Configs not connected.";

    protected override void OnUpdate()
    {
        var config = Host.Services.RemoteConfig;
        if (config.IsReady)
        {
            Apply();
            Enabled = false;
            return;
        }
        time += Time.UnscaledDeltaTime;
        if (time > maxWaitTimeForInitialization)
        {
            if (!warningSent)
            {
                warningSent = true;
                Log.Warning(NotConnectedWarning);
            }
            Apply();
            Enabled = false;
        }
    }

    private void Apply()
    {
        var config = Host.Services.RemoteConfig;
        var inv = CultureInfo.InvariantCulture;
        foreach (var init in initializers ?? Array.Empty<RemoteConfigInitializer>())
        {
            string text = config.GetValueAsString(init.key ?? "", init.defaultValue ?? "") ?? "";
            switch (init.type)
            {
                case RemoteConfigInitializer.Type.String:
                    init.initializeString?.Invoke(text);
                    break;
                case RemoteConfigInitializer.Type.Int:
                    if (int.TryParse(text, NumberStyles.Integer, inv, out int i)) init.initializeInt?.Invoke(i);
                    else Unparsed(init.key, "an integer");
                    break;
                case RemoteConfigInitializer.Type.Float:
                    if (float.TryParse(text, NumberStyles.Float, inv, out float f) && float.IsFinite(f)) init.initializeFloat?.Invoke(f);
                    else Unparsed(init.key, "a finite number");
                    break;
                case RemoteConfigInitializer.Type.Bool:
                    init.initializeBool?.Invoke(text == "true");
                    break;
            }
        }
        onComplete?.Invoke();
    }

    private static void Unparsed(string? key, string what)
        => Log.Warning($"<color={VX_AnalyticsUtility.color}>Remote configuration: the value of '{key}' is not {what}; it is left as it is.</color>");
}
