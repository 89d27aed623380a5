using Tessel.Core;

namespace Tessel.Storage;

/// <summary>A host's preference store, kept with the host.</summary>
public static class HostPrefs
{
    private sealed class Slot { public PreferenceStore? Prefs; }

    extension(Host host)
    {
        /// <summary>The preference store in <see cref="Host.DataFolder"/>, read on first use and saved at quit.</summary>
        public PreferenceStore Prefs
        {
            get
            {
                var slot = host.Local<Slot>();
                return slot.Prefs ??= new PreferenceStore(host);
            }
        }
    }
}
