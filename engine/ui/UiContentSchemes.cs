using System.Runtime.CompilerServices;
using Tessel.Assets;
using Tessel.Core;

namespace Tessel.UI;

/// <summary>Content may name sprites as "sprite:name" (generated ones or content/sprites files); registered when the engine loads.</summary>
internal static class UiContentSchemes
{
#pragma warning disable CA2255 // the engine owns its content schemes; they must exist before any content loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
        => ContentLoader.RegisterScheme("sprite", static (name, type) =>
        {
            if (!type.IsAssignableFrom(typeof(Sprite))) throw new InvalidOperationException($"\"sprite:{name}\" is a sprite; the field needs {type.Name}");
            return SpriteLibrary.Of(Host.Current).TryGet(name, out var s) ? s : null;
        });
}
