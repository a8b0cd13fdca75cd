using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// The look of the course pieces: low-poly meshes with vertex colours in a bright toy palette
/// (hazard red and steel for what hurts, yellow and black for what moves, glass and glow for the
/// rest), and the few shared materials they are drawn with. Meshes depend only on a piece's sizes,
/// so equal pieces share one mesh.
/// </summary>
public static class PieceModels
{
    // Palette.
    public static readonly Color Steel = new(0.72f, 0.75f, 0.8f);
    public static readonly Color DarkSteel = new(0.32f, 0.34f, 0.4f);
    public static readonly Color Hazard = new(0.92f, 0.2f, 0.18f);
    public static readonly Color Warning = new(1f, 0.78f, 0.1f);
    public static readonly Color Ink = new(0.13f, 0.13f, 0.16f);
    public static readonly Color Cream = new(0.98f, 0.95f, 0.88f);
    public static readonly Color Wood = new(0.6f, 0.4f, 0.24f);
    public static readonly Color Mint = new(0.3f, 0.85f, 0.7f);
    public static readonly Color Sky = new(0.45f, 0.7f, 1f);
    public static readonly Color Violet = new(0.62f, 0.4f, 0.95f);
    public static readonly Color GlassTint = new(0.7f, 0.9f, 1f, 0.38f);
    public static readonly Color LaserRed = new(1f, 0.12f, 0.1f);

    /// <summary>Everything opaque: vertex colours under one light.</summary>
    public static readonly Material Solid = new("Hazards", Material.LitShader);

    /// <summary>Panes: see-through, both faces drawn.</summary>
    public static readonly Material Glass = new("Glass", Material.LitShader) { Color = GlassTint, Transparent = true, DoubleSided = true };

    /// <summary>Portals and bonus stripes: lit by themselves.</summary>
    public static readonly Material Glow = new("Glow", Material.UnlitShader);

    /// <summary>A portal's inner sheet, half see-through.</summary>
    public static readonly Material PortalSheet = new("Portal sheet", Material.UnlitShader) { Color = new Color(1, 1, 1, 0.55f), Transparent = true, DoubleSided = true };

    internal static readonly Dictionary<string, Mesh> cache = new();

    /// <summary>The mesh made by <paramref name="make"/>, once per <paramref name="key"/>.</summary>
    internal static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            m = make();
            cache[key] = m;
            return m;
        }
    }

    internal static string Key(string kind, params float[] sizes) =>
        kind + ":" + string.Join(",", sizes.Select(s => s.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Shapes placed into one mesh.</summary>
    public sealed class Parts
    {
        private readonly MeshBuilder b = new();

        internal static Matrix4x4 Place(Vector3 at, Vector3 angles) =>
            Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(angles)) * Matrix4x4.CreateTranslation(at);

        public Parts Box(Vector3 size, Color c, Vector3 at, Vector3 angles = default)
        {
            b.Append(MeshBuilder.CreateBox(size, c), Place(at, angles), Color.White);
            return this;
        }

        /// <summary>A cylinder along y (turn it with <paramref name="angles"/>).</summary>
        public Parts Cylinder(float radius, float height, Color c, Vector3 at, Vector3 angles = default, int segments = 16)
        {
            b.Append(MeshBuilder.CreateCylinder(radius, height, c, segments), Place(at, angles), Color.White);
            return this;
        }

        public Parts Cone(float radius, float height, Color c, Vector3 at, Vector3 angles = default, int segments = 10)
        {
            b.Append(MeshBuilder.CreateCone(radius, height, c, segments), Place(at, angles), Color.White);
            return this;
        }

        public Parts Frustum(float bottom, float top, float height, Color c, Vector3 at, Vector3 angles = default, int segments = 16)
        {
            b.Append(new MeshBuilder().Frustum(bottom, top, height, c, segments).Build(), Place(at, angles), Color.White);
            return this;
        }

        public Parts Sphere(float radius, Color c, Vector3 at, int segments = 14)
        {
            b.Append(MeshBuilder.CreateSphere(radius, c, segments, 8), Place(at, default), Color.White);
            return this;
        }

        /// <summary>A ring facing z (turn it with <paramref name="angles"/>).</summary>
        public Parts Ring(float outer, float inner, float depth, Color c, Vector3 at, Vector3 angles = default, int segments = 28)
        {
            b.Append(MeshBuilder.CreateRing(outer, inner, depth, c, segments), Place(at, angles), Color.White);
            return this;
        }

        /// <summary>A box striped across its x length in two colours (warning bars).</summary>
        public Parts StripedBox(Vector3 size, Color a, Color c2, int stripes, Vector3 at, Vector3 angles = default)
        {
            stripes = Math.Max(1, stripes);
            float w = size.X / stripes;
            var m = Place(at, angles);
            for (int i = 0; i < stripes; i++)
            {
                var piece = MeshBuilder.CreateBox(new Vector3(w, size.Y, size.Z), i % 2 == 0 ? a : c2);
                b.Append(piece, Matrix4x4.CreateTranslation(-size.X / 2 + w * (i + 0.5f), 0, 0) * m, Color.White);
            }
            return this;
        }

        public Mesh Build(string name) => b.Build(name);
    }

    public static Mesh Assemble(string name, Action<Parts> build)
    {
        var p = new Parts();
        build(p);
        return p.Build(name);
    }

    // ---------------------------------------------------------------- saws and blades

    /// <summary>A circular blade facing z, centred on the origin: steel disc, teeth, red hub.</summary>
    public static Mesh Blade(float radius) => Cached(Key("blade", radius), () => Assemble("blade", p =>
    {
        var face = new Vector3(90, 0, 0);
        p.Cylinder(radius * 0.9f, 0.07f, Steel, Vector3.Zero, face, 24);
        int teeth = Math.Clamp((int)(radius * 18), 10, 40);
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            var dir = new Vector3(MathF.Cos(a * Euler.Deg2Rad), MathF.Sin(a * Euler.Deg2Rad), 0);
            p.Box(new Vector3(radius * 0.16f, radius * 0.2f, 0.05f), DarkSteel, dir * radius * 0.93f, new Vector3(0, 0, a + 30f));
        }
        p.Cylinder(radius * 0.25f, 0.16f, Hazard, Vector3.Zero, face, 12);
        p.Cylinder(radius * 0.1f, 0.2f, Ink, Vector3.Zero, face, 8);
    }));

    /// <summary>The slot a saw runs in: a dark groove with warning lips, on the floor at y 0.</summary>
    public static Mesh Slot(float length) => Cached(Key("slot", length), () => Assemble("saw slot", p =>
    {
        p.Box(new Vector3(length, 0.04f, 0.3f), Ink, new Vector3(0, 0.02f, 0));
        p.StripedBox(new Vector3(length, 0.05f, 0.08f), Warning, Ink, Math.Max(2, (int)(length * 2)), new Vector3(0, 0.025f, 0.2f));
        p.StripedBox(new Vector3(length, 0.05f, 0.08f), Warning, Ink, Math.Max(2, (int)(length * 2)), new Vector3(0, 0.025f, -0.2f));
    }));

    // ---------------------------------------------------------------- laser

    // ---------------------------------------------------------------- hammers and pendulums

    /// <summary>An L-shaped gantry: a post at <paramref name="postX"/> from the floor (y 0) up to a beam at <paramref name="height"/> reaching to x 0.</summary>
    public static Mesh Gantry(float postX, float height) => Cached(Key("gantry", postX, height), () => Assemble("gantry", p =>
    {
        float beamLength = MathF.Abs(postX) + 0.4f;
        p.Box(new Vector3(0.6f, 0.15f, 0.6f), DarkSteel, new Vector3(postX, 0.075f, 0));
        p.Box(new Vector3(0.3f, height + 0.3f, 0.3f), Steel, new Vector3(postX, (height + 0.3f) / 2, 0));
        p.StripedBox(new Vector3(beamLength, 0.3f, 0.3f), Warning, Ink, Math.Max(3, (int)beamLength * 2), new Vector3(postX / 2, height + 0.3f, 0));
        p.Cylinder(0.2f, 0.5f, Ink, new Vector3(0, height, 0), new Vector3(90, 0, 0), 12);
    }));

    // ---------------------------------------------------------------- gun

    // ---------------------------------------------------------------- glass

    // ---------------------------------------------------------------- rotating pieces

    public static Mesh SweeperPost(float height) => Cached(Key("sweeper post", height), () => Assemble("sweeper post", p =>
    {
        p.Cylinder(0.5f, 0.12f, DarkSteel, new Vector3(0, 0.06f, 0));
        p.Cylinder(0.16f, height, Steel, new Vector3(0, height / 2, 0), default, 12);
    }));

    // ---------------------------------------------------------------- moving platforms and pushers

    /// <summary>A platform with warning edges, its top at y 0.</summary>
    public static Mesh MovingPlatform(Vector3 size, Color top) => Cached(Key("moving platform", size.X, size.Y, size.Z, top.R, top.G, top.B), () => Assemble("moving platform", p =>
    {
        p.Box(size, top, new Vector3(0, -size.Y / 2, 0));
        int stripes = Math.Max(3, (int)(size.X * 1.5f)) | 1;
        p.StripedBox(new Vector3(size.X, 0.06f, 0.16f), Warning, Ink, stripes, new Vector3(0, 0.03f, size.Z / 2 - 0.08f));
        p.StripedBox(new Vector3(size.X, 0.06f, 0.16f), Warning, Ink, stripes, new Vector3(0, 0.03f, -size.Z / 2 + 0.08f));
    }));

    // ---------------------------------------------------------------- tubes and portals

    // ---------------------------------------------------------------- bonus lines

    /// <summary>One mesh of two sub-meshes, each drawn with its own material.</summary>
    public static Mesh TwoParts(string name, Mesh a, Mesh b)
    {
        int n = a.VertexCount;
        var m = new Mesh(name)
        {
            Vertices = [.. a.Vertices, .. b.Vertices],
            Normals = [.. a.Normals, .. b.Normals],
            Colors = [.. a.Colors, .. b.Colors],
        };
        m.SetTriangles(a.Triangles, 0);
        var t = b.Triangles;
        var shifted = new int[t.Length];
        for (int i = 0; i < t.Length; i++) shifted[i] = t[i] + n;
        m.SetTriangles(shifted, 1);
        return m;
    }
}
