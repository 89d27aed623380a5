namespace Wormfeed.Game.Presentation;

/// <summary>
/// Whether this run is a development (debug) build, per host: compiled in, and changeable by
/// tests and tools before the scene loads.
/// </summary>
public sealed class BuildFlavour
{
#if DEBUG
    public bool IsDebugBuild = true;
#else
    public bool IsDebugBuild = false;
#endif

    public static BuildFlavour Of(Host host) => host.Local<BuildFlavour>();
}
