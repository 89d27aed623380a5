using Tessel.Storage;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Keeps the colour-blind aid's switch in the preference store, as the sound and vibration
/// switches are kept: read when enabled (absent means off), saved on every change.
/// </summary>
public class ColorMarksSwitch : Component
{
    public const string DefaultKey = "colorMarksON";

    internal string _key = DefaultKey;
    internal SharedVariable<bool>? _marksOn;
    internal EventChannel<bool>? _onMarksChanged;

    protected override void OnEnable()
    {
        Prefs.RejectOutOfRange(_key, 0, 1);
        if (_marksOn != null) _marksOn.Value = Prefs.GetInt(_key, 0) == 1;
        Listen(_onMarksChanged, Save);
    }

    public void Save()
    {
        if (_marksOn != null) Prefs.SetInt(_key, _marksOn.Value ? 1 : 0);
    }
}
