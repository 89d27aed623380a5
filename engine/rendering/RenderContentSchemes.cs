/*
 * Hooks three name prefixes into ContentLoader as the module loads, before any host need exist.
 * Each callback checks the field's type, then looks the name up in the current host's
 * RenderLibrary, which builds or loads on first request and shares the result.
 */
using System.Runtime.CompilerServices;
using Tessel.Assets;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>Content may name meshes as "mesh:box", models as "model:hero" and textures as "texture:grass" (see <see cref="RenderLibrary"/>).</summary>
internal static class RenderContentSchemes
{
#pragma warning disable CA2255 // the engine owns its content schemes; they must exist before any content loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentLoader.RegisterScheme("mesh", static (name, type) =>
        {
            // Passes fields typed Mesh or a base of it, such as object; others throw before
            // anything is built.
            if (!type.IsAssignableFrom(typeof(Mesh))) throw new InvalidOperationException($"\"mesh:{name}\" is a mesh; the field needs {type.Name}");
            // The host is read per lookup, not at registration; an unknown name gives null.
            return RenderLibrary.Of(Host.Current).TryGetMesh(name, out var m) ? m : null;
        });
        ContentLoader.RegisterScheme("model", static (name, type) =>
        {
            if (!type.IsAssignableFrom(typeof(Model))) throw new InvalidOperationException($"\"model:{name}\" is a model; the field needs {type.Name}");
            return RenderLibrary.Of(Host.Current).TryGetModel(name, out var m) ? m : null;
        });
        ContentLoader.RegisterScheme("texture", static (name, type) =>
        {
            if (!type.IsAssignableFrom(typeof(Texture))) throw new InvalidOperationException($"\"texture:{name}\" is a texture; the field needs {type.Name}");
            // Held once because the texture lookup also searches this host's content folder.
            var host = Host.Current;
            return RenderLibrary.Of(host).TryGetTexture(host, name, out var t) ? t : null;
        });
    }
}
