using Tessel.Assets;
using Tessel.Core;

namespace Tessel.Rendering;

/// <summary>
/// The host's named meshes and models, built on first request and shared (one upload each).
/// Content names them as "mesh:box" and "model:hero". Meshes: box, sphere, capsule, cylinder,
/// cone, torus, plane, disc, quad. Models come from the factories registered with
/// <see cref="Assets.Makers{T}"/> of <see cref="Rendering.Model"/>, or are registered here.
/// </summary>
public sealed class RenderLibrary
{
    public static readonly string[] MeshNames = { "box", "sphere", "capsule", "cylinder", "cone", "torus", "plane", "disc", "quad" };

    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Model> _models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    public static RenderLibrary Of(Host host) => host.Local<RenderLibrary>();

    public void Register(string name, Mesh mesh) => _meshes[name] = mesh;
    public void Register(string name, Model model) => _models[name] = model;

    public bool TryGetMesh(string name, out Mesh mesh)
    {
        if (_meshes.TryGetValue(name, out mesh!)) return true;
        Mesh? m = name switch
        {
            "box" => Meshes.Box(),
            "sphere" => Meshes.Sphere(),
            "capsule" => Meshes.Capsule(),
            "cylinder" => Meshes.Cylinder(),
            "cone" => Meshes.Cone(),
            "torus" => Meshes.Torus(),
            "plane" => Meshes.Plane(1, 1),
            "disc" => Meshes.Disc(),
            "quad" => new MeshBuilder().At(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, -MathF.PI / 2), System.Numerics.Vector3.One).Plane(1, 1).Build("quad"),
            // Meshes the game registers by name.
            _ => Assets.Makers<Mesh>.TryMake(name, out var made) ? made : null,
        };
        if (m == null) return false;
        _meshes[name] = mesh = m;
        return true;
    }

    public bool TryGetModel(string name, out Model model)
    {
        if (_models.TryGetValue(name, out model!)) return true;
        if (!Assets.Makers<Model>.TryMake(name, out var m)) return false;
        _models[name] = model = m;
        return true;
    }

    /// <summary>A texture registered under this name, else content/textures/NAME.png (or .jpg) of the host's content folder.</summary>
    public bool TryGetTexture(Host host, string name, out Texture texture)
    {
        if (_textures.TryGetValue(name, out texture!)) return true;
        string? root = null;
        try { root = host.Content.Root; } catch (Assets.ContentException) { }
        if (root == null) return false;
        foreach (var ext in new[] { ".png", ".jpg" })
        {
            var path = System.IO.Path.Combine(root, "textures", name + ext);
            if (File.Exists(path)) { _textures[name] = texture = new Texture(path); return true; }
        }
        return false;
    }

    public void Register(string name, Texture texture) => _textures[name] = texture;

    public Mesh Mesh(string name) => TryGetMesh(name, out var m) ? m : throw new ArgumentException($"No mesh named '{name}' (known: {string.Join(", ", MeshNames)}).");
    public Model Model(string name) => TryGetModel(name, out var m) ? m : throw new ArgumentException($"No model named '{name}' (known: {string.Join(", ", Assets.Makers<Model>.Names())}).");
}
