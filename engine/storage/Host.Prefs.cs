using Tessel.Storage;

namespace Tessel.Core;

public sealed partial class Host
{
    private PreferenceStore? _prefs;

    /// <summary>The preference store in <see cref="DataFolder"/>, read on first use and saved at quit.</summary>
    public PreferenceStore Prefs => _prefs ??= new PreferenceStore(this);

    /// <summary>
    /// Why the data folder cannot be written, once the store has found out (null: it can, or nobody
    /// has looked). That was said once; the services that write beside the store then stay quiet.
    /// </summary>
    public string? DataFolderProblem { get; internal set; }
}
