using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Scenes;

/// <summary>
/// Low-poly models of the finish put together from placed primitives into one vertex-coloured
/// mesh each (one draw per model). Positions in metres, angles in degrees.
/// </summary>
internal sealed class Shapes
{
    private readonly MeshBuilder mesh = new();

    public static Matrix4x4 Place(Vector3 at, Vector3 euler = default, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(at);

    public Shapes Add(MeshBuilder part, Matrix4x4 place)
    {
        mesh.Append(part.Build(), place, Color.White);
        return this;
    }

    public Shapes Box(Vector3 size, Color colour, Vector3 at, Vector3 euler = default) =>
        Add(new MeshBuilder().Box(size, colour), Place(at, euler));

    /// <summary>A cylinder along y, turned by <paramref name="euler"/>.</summary>
    public Shapes Cylinder(float radius, float height, Color colour, Vector3 at, Vector3 euler = default, int segments = 16) =>
        Add(new MeshBuilder().Cylinder(radius, height, colour, segments), Place(at, euler));

    public Shapes Frustum(float bottom, float top, float height, Color colour, Vector3 at, Vector3 euler = default, int segments = 16) =>
        Add(new MeshBuilder().Frustum(bottom, top, height, colour, segments), Place(at, euler));

    public Shapes Sphere(float radius, Color colour, Vector3 at, Vector3? scale = null) =>
        Add(new MeshBuilder().Sphere(radius, colour, 14, 8), Place(at, default, scale));

    public Shapes Capsule(float radius, float height, Color colour, Vector3 at, Vector3 euler = default) =>
        Add(new MeshBuilder().Capsule(radius, height, colour, 12, 4), Place(at, euler));

    /// <summary>A ramp rising towards +z (turn it to face elsewhere).</summary>
    public Shapes Wedge(Vector3 size, Color colour, Vector3 at, Vector3 euler = default) =>
        Add(new MeshBuilder().Wedge(size, colour), Place(at, euler));

    /// <summary>A wheel turning about x: tyre, rim and hub cap on the outer side (<paramref name="side"/> −1 left, +1 right).</summary>
    public Shapes Wheel(float radius, float width, Vector3 at, float side, Color rim)
    {
        var z90 = new Vector3(0, 0, 90);
        Cylinder(radius, width, Palette.Tyre, at, z90, 18);
        Cylinder(radius * 0.62f, width + 0.02f, rim, at, z90, 14);
        Cylinder(radius * 0.22f, width + 0.06f, Palette.Chrome, at + new Vector3(side * 0.01f, 0, 0), z90, 10);
        return this;
    }

    public Mesh Build(string name) => mesh.Build(name);

    /// <summary>An object showing <paramref name="m"/>, under <paramref name="parent"/> when given.</summary>
    public static SceneObject Show(string name, Mesh m, Transform? parent = null, Vector3 at = default)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().Mesh = m;
        o.AddComponent<MeshRenderer>();
        return o;
    }
}

/// <summary>Colours shared by the finish's models.</summary>
internal static class Palette
{
    public static readonly Color Tyre = new(0.12f, 0.12f, 0.14f, 1f);
    public static readonly Color Chrome = new(0.82f, 0.84f, 0.88f, 1f);
    public static readonly Color Glass = new(0.45f, 0.7f, 0.92f, 1f);
    public static readonly Color DarkGlass = new(0.16f, 0.22f, 0.3f, 1f);
    public static readonly Color Lamp = new(1f, 0.97f, 0.75f, 1f);
    public static readonly Color Tail = new(0.95f, 0.15f, 0.12f, 1f);
    public static readonly Color Black = new(0.1f, 0.1f, 0.12f, 1f);
    public static readonly Color White = new(0.96f, 0.96f, 0.96f, 1f);
    public static readonly Color Asphalt = new(0.27f, 0.28f, 0.31f, 1f);
    public static readonly Color Kerb = new(0.82f, 0.83f, 0.86f, 1f);
    public static readonly Color Hazard = new(1f, 0.78f, 0.1f, 1f);
    public static readonly Color Steel = new(0.38f, 0.41f, 0.46f, 1f);
    public static readonly Color ArmOrange = new(1f, 0.5f, 0.12f, 1f);
    public static readonly Color Grass = new(0.45f, 0.78f, 0.38f, 1f);
    public static readonly Color GrassDark = new(0.36f, 0.68f, 0.32f, 1f);
    public static readonly Color Red = new(0.92f, 0.2f, 0.2f, 1f);
}
