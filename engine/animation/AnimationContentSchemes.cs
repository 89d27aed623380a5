/*
 * Hooks the "animator" scheme into ContentLoader as the module loads, so content that names
 * "animator:door" gets its controller from ControllerCache.
 */
using System.Runtime.CompilerServices;
using Tessel.Assets;
using Tessel.Core;

namespace Tessel.Animation;

/// <summary>Content may name registered animator rules as "animator:door" (see <see cref="Assets.Makers{T}"/>).</summary>
internal static class AnimationContentSchemes
{
#pragma warning disable CA2255 // the engine owns its content schemes; they must exist before any content loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
        => ContentLoader.RegisterScheme("animator", static (name, type) =>
        {
            // Passes for fields typed as AnimatorController or one of its bases, such as
            // DataAsset.
            if (!type.IsAssignableFrom(typeof(AnimatorController))) throw new InvalidOperationException($"\"animator:{name}\" is an animator controller; the field needs {type.Name}");
            return Host.Current.Local<ControllerCache>().Get(name);
        });
}
