/*
 * Builds each primitive with a fresh MeshBuilder: one shape call at Vector3.Zero in Color.White,
 * then ToMesh under the shape's name. Nothing is cached here, so every call repeats the build;
 * keep the result when many objects share a shape.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Single-primitive meshes, centred on the origin (cylinders and cones stand on it).</summary>
public static class Meshes
{
    public static Mesh Box(Vector3 size) => new MeshBuilder().Box(size, Vector3.Zero, Color.White).ToMesh("Box");

    /// <summary>
    /// The initializer sets UvPerMetre before the plane is added; the other shapes here leave the
    /// builder's own default in place.
    /// </summary>
    public static Mesh Plane(float width, float depth, float uvPerMetre = 1f) =>
        new MeshBuilder { UvPerMetre = uvPerMetre }.Plane(width, depth, Vector3.Zero, Color.White).ToMesh("Plane");

    public static Mesh Cylinder(float radius, float height, int segments = 24) =>
        new MeshBuilder().Cylinder(radius, height, segments, Vector3.Zero, Color.White).ToMesh("Cylinder");

    public static Mesh Cone(float radius, float height, int segments = 24) =>
        new MeshBuilder().Cone(radius, height, segments, Vector3.Zero, Color.White).ToMesh("Cone");

    public static Mesh Sphere(float radius, int segments = 24, int rings = 12) =>
        new MeshBuilder().Sphere(radius, segments, rings, Vector3.Zero, Color.White).ToMesh("Sphere");

    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3) =>
        new MeshBuilder().RoundedBox(size, radius, segments, Vector3.Zero, Color.White).ToMesh("RoundedBox");
}
