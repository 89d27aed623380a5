using System.Runtime.CompilerServices;
using Tessel.Assets;
using Tessel.Core;

namespace Tessel.Physics;

/// <summary>Lets content name layers by the names physics knows for the current host.</summary>
internal static class LayerNamesInContent
{
#pragma warning disable CA2255 // the engine registers its own content hooks once per process
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        ContentLoader.RegisterLayerResolver(static name =>
            Host.CurrentOrNull != null && Layers.NameToLayer(name) is var i && i >= 0 ? i : null);
}
