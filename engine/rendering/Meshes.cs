/*
 * Every call builds a new mesh with its own MeshBuilder and caches nothing, so keep the result and
 * share it rather than calling once per object.
 */
using System.Numerics;

namespace Tessel.Rendering;

/// <summary>Procedural unit primitives, each centred on the origin (plane and disc lie in XZ facing +Y).</summary>
public static class Meshes
{
    public static Mesh Box(float x = 1, float y = 1, float z = 1) => new MeshBuilder().Box(new Vector3(x, y, z)).Build("box");
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 8) => new MeshBuilder().Sphere(radius, segments, rings).Build("sphere");
    /// <summary>
    /// Height counts both caps: the defaults leave a straight part of 2 − 2 × 0.5 = 1, and a height
    /// under twice the radius still gives a full sphere.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12) => new MeshBuilder().Capsule(radius, height, segments).Build("capsule");
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16) => new MeshBuilder().Cylinder(radius, height, segments).Build("cylinder");
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) => new MeshBuilder().Cone(radius, height, segments).Build("cone");
    /// <summary>
    /// The outer radius is major + minor, 0.65 by default, and the height is twice minor, 0.3.
    /// </summary>
    public static Mesh Torus(float major = 0.5f, float minor = 0.15f, int segments = 20, int sides = 8) => new MeshBuilder().Torus(major, minor, segments, sides).Build("torus");
    public static Mesh Plane(float width = 10, float depth = 10) => new MeshBuilder().Plane(width, depth).Build("plane");
    public static Mesh Disc(float radius = 0.5f, int segments = 24) => new MeshBuilder().Disc(radius, segments).Build("disc");
}
