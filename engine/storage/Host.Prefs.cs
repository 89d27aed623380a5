using Tessel.Storage;

namespace Tessel.Core;

public sealed partial class Host
{
    private PreferenceStore? _prefs;

    /// <summary>The preference store in <see cref="DataFolder"/>, read on first use and saved at quit.</summary>
    public PreferenceStore Prefs => _prefs ??= new PreferenceStore(this);
}
