using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Scenes;

/// <summary>
/// Builds one low-poly model out of simple shapes, each placed, turned and scaled, with its own
/// vertex colour, merged into a single mesh (one draw). Angles are Euler degrees; round shapes
/// stand along +y before they are turned.
/// </summary>
public sealed class ModelKit
{
    private readonly MeshBuilder builder = new();

    /// <summary>The one material every runner and suit model uses: lit, coloured by its vertices.</summary>
    public static readonly Material Plastic = new("Plastic") { Color = Color.White };

    private static Matrix4x4 Place(Vector3 at, Vector3 angles, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(angles)) * Matrix4x4.CreateTranslation(at);

    private ModelKit Add(Mesh unit, Vector3 at, Vector3 angles, Vector3 scale, Color color)
    {
        builder.Append(unit, Place(at, angles, scale), color);
        return this;
    }

    // Unit shapes in white, tinted when appended; made once.
    private static readonly Mesh UnitBox = MeshBuilder.CreateBox(Vector3.One);
    private static readonly Mesh UnitSphere = MeshBuilder.CreateSphere(0.5f, segments: 14, rings: 10);
    private static readonly Mesh FacetSphere = MeshBuilder.CreateSphere(0.5f, segments: 8, rings: 6, smooth: false);
    private static readonly Mesh UnitCylinder = MeshBuilder.CreateCylinder(0.5f, 1f, segments: 14);
    private static readonly Mesh FacetCylinder = MeshBuilder.CreateCylinder(0.5f, 1f, segments: 8, smooth: false);
    private static readonly Mesh UnitCone = MeshBuilder.CreateCone(0.5f, 1f, segments: 10, smooth: false);
    private static readonly Dictionary<float, Mesh> capsules = new();

    public ModelKit Box(Vector3 size, Vector3 at, Color color, Vector3 angles = default) => Add(UnitBox, at, angles, size, color);

    public ModelKit Sphere(float radius, Vector3 at, Color color, Vector3? stretch = null, bool facets = false) =>
        Add(facets ? FacetSphere : UnitSphere, at, default, (stretch ?? Vector3.One) * radius * 2f, color);

    public ModelKit Ellipsoid(Vector3 size, Vector3 at, Color color, Vector3 angles = default) => Add(UnitSphere, at, angles, size, color);

    public ModelKit Cylinder(float radius, float height, Vector3 at, Color color, Vector3 angles = default, bool facets = false) =>
        Add(facets ? FacetCylinder : UnitCylinder, at, angles, new Vector3(radius * 2f, height, radius * 2f), color);

    public ModelKit Cone(float radius, float height, Vector3 at, Color color, Vector3 angles = default) =>
        Add(UnitCone, at, angles, new Vector3(radius * 2f, height, radius * 2f), color);

    /// <summary>A capsule of a radius and overall length along its own y.</summary>
    public ModelKit Capsule(float radius, float length, Vector3 at, Color color, Vector3 angles = default)
    {
        // Capsules keep round ends, so they are made per shape (length over radius) and scaled evenly.
        float ratio = MathF.Round(MathF.Max(2f, length / radius) * 20f) / 20f;
        Mesh? unit;
        // (the suits may be made on another thread while the game starts)
        lock (capsules)
            if (!capsules.TryGetValue(ratio, out unit))
                capsules[ratio] = unit = MeshBuilder.CreateCapsule(1f, ratio, segments: 14, rings: 4);
        return Add(unit, at, angles, new Vector3(radius), color);
    }

    /// <summary>A crash-test target: a disc of four quarters in two colours, facing <paramref name="normal"/>.</summary>
    public ModelKit Target(Vector3 at, Vector3 normal, float radius, Color a, Color b)
    {
        normal = Vector3.Normalize(normal);
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, normal));
        var v = Vector3.Cross(normal, u);
        const int perQuarter = 4;
        for (int q = 0; q < 4; q++)
        {
            var c = (q & 1) == 0 ? a : b;
            for (int s = 0; s < perQuarter; s++)
            {
                float t0 = (q * perQuarter + s) * MathF.Tau / (4 * perQuarter);
                float t1 = (q * perQuarter + s + 1) * MathF.Tau / (4 * perQuarter);
                var p0 = at + (u * MathF.Cos(t0) + v * MathF.Sin(t0)) * radius;
                var p1 = at + (u * MathF.Cos(t1) + v * MathF.Sin(t1)) * radius;
                builder.AddFlatTriangle(at, p0, p1, normal, c);
            }
        }
        return this;
    }

    public Mesh Build(string name) => builder.Build(name);

    /// <summary>A renderer of the model on <paramref name="o"/>.</summary>
    public static MeshRenderer Show(SceneObject o, Mesh mesh, bool skinned = false)
    {
        MeshRenderer r = skinned ? o.AddComponent<SkinnedMeshRenderer>() : o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Plastic;
        return r;
    }
}
