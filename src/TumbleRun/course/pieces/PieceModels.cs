using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// The look of the course pieces: low-poly meshes with vertex colours in a bright toy palette
/// (hazard red and steel for what hurts, yellow and black for what moves, glass and glow for the
/// rest), and the few shared materials they are drawn with. Meshes depend only on a piece's sizes,
/// so equal pieces share one mesh.
/// </summary>
public static class HazardsModels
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

    private static readonly Dictionary<string, Mesh> cache = new();

    /// <summary>The mesh made by <paramref name="make"/>, once per <paramref name="key"/>.</summary>
    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            m = make();
            cache[key] = m;
            return m;
        }
    }

    private static string Key(string kind, params float[] sizes) =>
        kind + ":" + string.Join(",", sizes.Select(s => s.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Shapes placed into one mesh.</summary>
    public sealed class Parts
    {
        private readonly MeshBuilder b = new();

        private static Matrix4x4 Place(Vector3 at, Vector3 angles) =>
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

    public static Mesh Make(string name, Action<Parts> build)
    {
        var p = new Parts();
        build(p);
        return p.Build(name);
    }

    // ---------------------------------------------------------------- saws and blades

    /// <summary>A circular blade facing z, centred on the origin: steel disc, teeth, red hub.</summary>
    public static Mesh Blade(float radius) => Cached(Key("blade", radius), () => Make("blade", p =>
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
    public static Mesh Slot(float length) => Cached(Key("slot", length), () => Make("saw slot", p =>
    {
        p.Box(new Vector3(length, 0.04f, 0.3f), Ink, new Vector3(0, 0.02f, 0));
        p.StripedBox(new Vector3(length, 0.05f, 0.08f), Warning, Ink, Math.Max(2, (int)(length * 2)), new Vector3(0, 0.025f, 0.2f));
        p.StripedBox(new Vector3(length, 0.05f, 0.08f), Warning, Ink, Math.Max(2, (int)(length * 2)), new Vector3(0, 0.025f, -0.2f));
    }));

    // ---------------------------------------------------------------- laser

    /// <summary>A post of a laser, standing on the floor (its origin), with its emitter at <paramref name="height"/>.</summary>
    public static Mesh LaserPost(float height) => Cached(Key("laser post", height), () => Make("laser post", p =>
    {
        p.Cylinder(0.22f, 0.12f, DarkSteel, new Vector3(0, 0.06f, 0));
        p.Cylinder(0.1f, height + 0.25f, Steel, new Vector3(0, (height + 0.25f) / 2, 0), default, 10);
        p.Box(new Vector3(0.3f, 0.3f, 0.3f), Ink, new Vector3(0, height, 0));
        p.Sphere(0.12f, LaserRed, new Vector3(0, height, 0), 10);
        p.Cone(0.12f, 0.16f, Hazard, new Vector3(0, height + 0.38f, 0));
    }));

    // ---------------------------------------------------------------- hammers and pendulums

    /// <summary>An L-shaped gantry: a post at <paramref name="postX"/> from the floor (y 0) up to a beam at <paramref name="height"/> reaching to x 0.</summary>
    public static Mesh Gantry(float postX, float height) => Cached(Key("gantry", postX, height), () => Make("gantry", p =>
    {
        float beamLength = MathF.Abs(postX) + 0.4f;
        p.Box(new Vector3(0.6f, 0.15f, 0.6f), DarkSteel, new Vector3(postX, 0.075f, 0));
        p.Box(new Vector3(0.3f, height + 0.3f, 0.3f), Steel, new Vector3(postX, (height + 0.3f) / 2, 0));
        p.StripedBox(new Vector3(beamLength, 0.3f, 0.3f), Warning, Ink, Math.Max(3, (int)beamLength * 2), new Vector3(postX / 2, height + 0.3f, 0));
        p.Cylinder(0.2f, 0.5f, Ink, new Vector3(0, height, 0), new Vector3(90, 0, 0), 12);
    }));

    /// <summary>A swinging hammer hanging from its pivot (the origin) down to a mallet head at <paramref name="length"/>.</summary>
    public static Mesh HangingHammer(float length) => Cached(Key("hanging hammer", length), () => Make("hammer", p =>
    {
        p.Box(new Vector3(0.14f, length, 0.14f), Wood, new Vector3(0, -length / 2, 0));
        p.Cylinder(0.45f, 1.1f, Hazard, new Vector3(0, -length, 0), new Vector3(90, 0, 0), 18);
        p.Cylinder(0.47f, 0.16f, Cream, new Vector3(0, -length, 0.48f), new Vector3(90, 0, 0), 18);
        p.Cylinder(0.47f, 0.16f, Cream, new Vector3(0, -length, -0.48f), new Vector3(90, 0, 0), 18);
    }));

    /// <summary>A smashing hammer lying along +x from its pivot (the origin): handle and a heavy head at <paramref name="length"/>.</summary>
    public static Mesh SmashHammer(float length) => Cached(Key("smash hammer", length), () => Make("smash hammer", p =>
    {
        p.Box(new Vector3(length, 0.18f, 0.18f), Wood, new Vector3(length / 2, 0, 0));
        p.Box(new Vector3(0.9f, 0.8f, 1.3f), Hazard, new Vector3(length, 0, 0));
        p.Box(new Vector3(0.95f, 0.2f, 1.35f), Cream, new Vector3(length, 0.3f, 0));
        p.Box(new Vector3(0.95f, 0.2f, 1.35f), Cream, new Vector3(length, -0.3f, 0));
    }));

    /// <summary>The block a smashing hammer turns on, standing on the floor with its axle at <paramref name="height"/>.</summary>
    public static Mesh SmashBase(float height) => Cached(Key("smash base", height), () => Make("smash base", p =>
    {
        p.Box(new Vector3(0.8f, height + 0.3f, 1.2f), DarkSteel, new Vector3(-0.3f, (height + 0.3f) / 2, 0));
        p.Cylinder(0.22f, 1.4f, Ink, new Vector3(0, height, 0), new Vector3(90, 0, 0), 12);
    }));

    /// <summary>A wrecking ball on a chain below its pivot (the origin).</summary>
    public static Mesh Pendulum(float length, float radius) => Cached(Key("pendulum", length, radius), () => Make("pendulum", p =>
    {
        int links = Math.Max(2, (int)(length / 0.3f));
        float step = (length - radius) / links;
        for (int i = 0; i < links; i++)
            p.Box(new Vector3(0.08f, step * 0.8f, 0.08f), DarkSteel, new Vector3(0, -step * (i + 0.5f), 0), new Vector3(0, i % 2 == 0 ? 0 : 90, 0));
        p.Sphere(radius, Ink, new Vector3(0, -length, 0), 16);
        p.Cone(radius * 0.3f, radius * 0.5f, Steel, new Vector3(0, -length - radius, 0), new Vector3(180, 0, 0), 8);
        p.Cone(radius * 0.3f, radius * 0.5f, Steel, new Vector3(radius, -length, 0), new Vector3(0, 0, -90), 8);
        p.Cone(radius * 0.3f, radius * 0.5f, Steel, new Vector3(-radius, -length, 0), new Vector3(0, 0, 90), 8);
    }));

    // ---------------------------------------------------------------- gun

    /// <summary>A turret on a pedestal, its barrel along +z at <paramref name="height"/> above the floor (the origin).</summary>
    public static Mesh Turret(float height) => Cached(Key("turret", height), () => Make("turret", p =>
    {
        p.Cylinder(0.45f, 0.15f, DarkSteel, new Vector3(0, 0.075f, 0));
        p.Cylinder(0.16f, height, Steel, new Vector3(0, height / 2, 0), default, 10);
        p.Box(new Vector3(0.7f, 0.55f, 0.8f), Violet, new Vector3(0, height, -0.1f));
        p.Cylinder(0.14f, 0.9f, Ink, new Vector3(0, height, 0.55f), new Vector3(90, 0, 0), 12);
        p.Cylinder(0.18f, 0.12f, Hazard, new Vector3(0, height, 1f), new Vector3(90, 0, 0), 12);
    }));

    public const float BulletRadius = 0.22f;

    public static Mesh Bullet() => Cached("bullet", () => Make("bullet", p =>
    {
        p.Sphere(BulletRadius, Ink, Vector3.Zero, 12);
        p.Cylinder(BulletRadius * 1.02f, 0.08f, Hazard, Vector3.Zero, new Vector3(90, 0, 0), 12);
    }));

    // ---------------------------------------------------------------- glass

    /// <summary>A pane hinged at its bottom right corner (the origin), spanning to −x: frame bars only (the glass is its own mesh).</summary>
    public static Mesh PaneFrame(Vector3 size) => Cached(Key("pane frame", size.X, size.Y, size.Z), () => Make("pane frame", p =>
    {
        float t = 0.12f;
        p.Box(new Vector3(size.X, t, t), DarkSteel, new Vector3(-size.X / 2, t / 2, 0));
        p.Box(new Vector3(size.X, t, t), DarkSteel, new Vector3(-size.X / 2, size.Y - t / 2, 0));
        p.Box(new Vector3(t, size.Y, t), Hazard, new Vector3(-t / 2, size.Y / 2, 0));
        p.Box(new Vector3(t, size.Y, t), DarkSteel, new Vector3(-size.X + t / 2, size.Y / 2, 0));
        p.Cylinder(0.14f, 0.3f, Ink, Vector3.Zero, new Vector3(90, 0, 0), 10);
    }));

    public static Mesh PaneGlass(Vector3 size) => Cached(Key("pane glass", size.X, size.Y, size.Z), () =>
        new MeshBuilder().Box(new Vector3(size.X - 0.2f, size.Y - 0.2f, size.Z), Color.White, new Vector3(-size.X / 2, size.Y / 2, 0)).Build("pane glass"));

    /// <summary>The post the pane turns on, beside the path.</summary>
    public static Mesh PaneHinge(float height) => Cached(Key("pane hinge", height), () => Make("pane hinge", p =>
    {
        p.Box(new Vector3(0.5f, 0.12f, 0.5f), DarkSteel, new Vector3(0.3f, 0.06f, 0));
        p.Box(new Vector3(0.2f, height * 0.45f, 0.2f), Steel, new Vector3(0.3f, height * 0.225f, 0));
    }));

    /// <summary>A shard of glass: a thin uneven sliver.</summary>
    public static Mesh Shard(float size) => Cached(Key("shard", size), () =>
        new MeshBuilder().Box(new Vector3(size, size * 0.7f, 0.04f), Color.White).Build("shard"));

    // ---------------------------------------------------------------- rotating pieces

    /// <summary>A post with one or two bars turning on it at <paramref name="height"/> (the post stands at the origin).</summary>
    public static Mesh SweeperBars(float length, int arms) => Cached(Key("sweeper bars", length, arms), () => Make("sweeper bars", p =>
    {
        int stripes = Math.Max(4, (int)(length * 1.5f)) | 1;
        p.StripedBox(new Vector3(length, 0.28f, 0.28f), Warning, Ink, stripes, Vector3.Zero);
        if (arms > 1) p.StripedBox(new Vector3(length, 0.28f, 0.28f), Warning, Ink, stripes, Vector3.Zero, new Vector3(0, 90, 0));
        p.Cylinder(0.3f, 0.4f, Hazard, Vector3.Zero, default, 14);
    }));

    public static Mesh SweeperPost(float height) => Cached(Key("sweeper post", height), () => Make("sweeper post", p =>
    {
        p.Cylinder(0.5f, 0.12f, DarkSteel, new Vector3(0, 0.06f, 0));
        p.Cylinder(0.16f, height, Steel, new Vector3(0, height / 2, 0), default, 12);
    }));

    /// <summary>A round turning platform, its top at y 0.</summary>
    public static Mesh Turntable(float radius, float thickness) => Cached(Key("turntable", radius, thickness), () => Make("turntable", p =>
    {
        p.Cylinder(radius, thickness, Cream, new Vector3(0, -thickness / 2, 0), default, 32);
        for (int i = 0; i < 4; i++)
            p.Box(new Vector3(radius * 1.9f, 0.02f, 0.35f), i % 2 == 0 ? Sky : Mint, new Vector3(0, 0.01f, 0), new Vector3(0, i * 45f, 0));
        p.Cylinder(radius * 0.18f, 0.05f, Hazard, new Vector3(0, 0.03f, 0), default, 16);
    }));

    /// <summary>A rolling drum along x with ribs (the ribs are the gear that turns it).</summary>
    public static Mesh Drum(float radius, float length) => Cached(Key("drum", radius, length), () => Make("drum", p =>
    {
        var along = new Vector3(0, 0, 90);
        p.Cylinder(radius, length, Mint, Vector3.Zero, along, 20);
        p.Cylinder(radius * 1.06f, 0.12f, Ink, new Vector3(length / 2 - 0.06f, 0, 0), along, 20);
        p.Cylinder(radius * 1.06f, 0.12f, Ink, new Vector3(-length / 2 + 0.06f, 0, 0), along, 20);
    }));

    public static Mesh DrumRibs(float radius, float length) => Cached(Key("drum ribs", radius, length), () => Make("drum ribs", p =>
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            var dir = new Vector3(0, MathF.Sin(a * Euler.Deg2Rad), MathF.Cos(a * Euler.Deg2Rad));
            p.Box(new Vector3(length * 0.96f, 0.1f, 0.16f), Warning, dir * radius, new Vector3(-a, 0, 0));
        }
    }));

    /// <summary>The stands a drum turns in, one at each end, standing on the floor <paramref name="height"/> below the axle.</summary>
    public static Mesh DrumStands(float length, float height) => Cached(Key("drum stands", length, height), () => Make("drum stands", p =>
    {
        foreach (var side in new[] { -1f, 1f })
        {
            float x = side * (length / 2 + 0.2f);
            p.Box(new Vector3(0.25f, height + 0.2f, 0.5f), DarkSteel, new Vector3(x, -(height - 0.2f) / 2, 0));
            p.Cylinder(0.15f, 0.35f, Ink, new Vector3(x, 0, 0), new Vector3(0, 0, 90), 10);
        }
    }));

    // ---------------------------------------------------------------- moving platforms and pushers

    /// <summary>A platform with warning edges, its top at y 0.</summary>
    public static Mesh MovingPlatform(Vector3 size, Color top) => Cached(Key("moving platform", size.X, size.Y, size.Z, top.R, top.G, top.B), () => Make("moving platform", p =>
    {
        p.Box(size, top, new Vector3(0, -size.Y / 2, 0));
        int stripes = Math.Max(3, (int)(size.X * 1.5f)) | 1;
        p.StripedBox(new Vector3(size.X, 0.06f, 0.16f), Warning, Ink, stripes, new Vector3(0, 0.03f, size.Z / 2 - 0.08f));
        p.StripedBox(new Vector3(size.X, 0.06f, 0.16f), Warning, Ink, stripes, new Vector3(0, 0.03f, -size.Z / 2 + 0.08f));
    }));

    /// <summary>Four guide rails at the corners of a lift, from <paramref name="bottom"/> to <paramref name="top"/> (relative to the lift's rest).</summary>
    public static Mesh LiftRails(Vector3 size, float bottom, float top) => Cached(Key("lift rails", size.X, size.Z, bottom, top), () => Make("lift rails", p =>
    {
        float h = top - bottom;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
            {
                var at = new Vector3(sx * (size.X / 2 + 0.15f), bottom + h / 2, sz * (size.Z / 2 - 0.2f));
                p.Box(new Vector3(0.16f, h, 0.16f), DarkSteel, at);
                p.Sphere(0.14f, Warning, at + new Vector3(0, h / 2, 0), 8);
            }
    }));

    /// <summary>A launch plate (top at y 0) with an arrow, and its spring below.</summary>
    public static Mesh LaunchPlate(Vector3 size) => Cached(Key("launch plate", size.X, size.Y, size.Z), () => Make("launch plate", p =>
    {
        p.Box(size, Hazard, new Vector3(0, -size.Y / 2, 0));
        p.Box(new Vector3(size.X * 0.2f, 0.02f, size.Z * 0.5f), Cream, new Vector3(0, 0.01f, -size.Z * 0.1f));
        p.Box(new Vector3(size.X * 0.5f, 0.02f, size.Z * 0.2f), Cream, new Vector3(0, 0.01f, size.Z * 0.2f), new Vector3(0, 45, 0));
        p.Frustum(size.X * 0.2f, size.X * 0.14f, 0.8f, DarkSteel, new Vector3(0, -size.Y - 0.4f, 0), default, 10);
    }));

    /// <summary>The pit a launch plate rests in, flush with the floor.</summary>
    public static Mesh PlatePit(Vector3 size) => Cached(Key("plate pit", size.X, size.Z), () => Make("plate pit", p =>
    {
        p.StripedBox(new Vector3(size.X + 0.3f, 0.03f, 0.15f), Warning, Ink, 7, new Vector3(0, 0.015f, size.Z / 2 + 0.08f));
        p.StripedBox(new Vector3(size.X + 0.3f, 0.03f, 0.15f), Warning, Ink, 7, new Vector3(0, 0.015f, -size.Z / 2 - 0.08f));
    }));

    /// <summary>A pusher block, its back at z 0 reaching to +z.</summary>
    public static Mesh PusherBlock(Vector3 size) => Cached(Key("pusher block", size.X, size.Y, size.Z), () => Make("pusher block", p =>
    {
        p.Box(size, Sky, new Vector3(0, 0, size.Z / 2));
        p.Box(new Vector3(size.X * 0.9f, size.Y * 0.9f, 0.06f), Cream, new Vector3(0, 0, size.Z + 0.03f));
        p.Box(new Vector3(size.X * 0.5f, size.Y * 0.2f, 0.08f), Hazard, new Vector3(0, 0, size.Z + 0.05f));
    }));

    /// <summary>The housing a pusher slides out of, standing on the floor behind it.</summary>
    public static Mesh PusherHousing(Vector3 size, float floorBelow) => Cached(Key("pusher housing", size.X, size.Y, size.Z, floorBelow), () => Make("pusher housing", p =>
    {
        float h = size.Y / 2 + floorBelow + 0.3f;
        p.Box(new Vector3(size.X + 0.5f, h, 0.8f), DarkSteel, new Vector3(0, h / 2 - floorBelow, -0.4f));
        p.StripedBox(new Vector3(size.X + 0.5f, 0.15f, 0.82f), Warning, Ink, 7, new Vector3(0, h - floorBelow, -0.4f));
    }));

    /// <summary>A door frame of two posts and a top beam over an opening of <paramref name="size"/> standing on y 0.</summary>
    public static Mesh DoorFrame(Vector3 size, float rise) => Cached(Key("door frame", size.X, size.Y, size.Z, rise), () => Make("door frame", p =>
    {
        float h = size.Y + rise + 0.3f;
        foreach (var sx in new[] { -1f, 1f })
            p.Box(new Vector3(0.3f, h, size.Z + 0.3f), DarkSteel, new Vector3(sx * (size.X / 2 + 0.15f), h / 2, 0));
        p.StripedBox(new Vector3(size.X + 0.6f, 0.3f, size.Z + 0.3f), Warning, Ink, 9, new Vector3(0, h + 0.15f, 0));
    }));

    public static Mesh DoorPanel(Vector3 size) => Cached(Key("door panel", size.X, size.Y, size.Z), () => Make("door panel", p =>
    {
        p.Box(size, Violet, new Vector3(0, size.Y / 2, 0));
        p.Box(new Vector3(size.X * 0.8f, 0.12f, size.Z + 0.02f), Cream, new Vector3(0, size.Y * 0.3f, 0));
        p.Box(new Vector3(size.X * 0.8f, 0.12f, size.Z + 0.02f), Cream, new Vector3(0, size.Y * 0.7f, 0));
    }));

    /// <summary>A plate of spikes on the floor (the origin), <paramref name="size"/> across.</summary>
    public static Mesh Spikes(Vector3 size) => Cached(Key("spikes", size.X, size.Y, size.Z), () => Make("spikes", p =>
    {
        p.Box(new Vector3(size.X, 0.08f, size.Z), DarkSteel, new Vector3(0, 0.04f, 0));
        int nx = Math.Max(1, (int)(size.X / 0.45f)), nz = Math.Max(1, (int)(size.Z / 0.45f));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var at = new Vector3(-size.X / 2 + size.X * (i + 0.5f) / nx, 0.08f + size.Y / 2, -size.Z / 2 + size.Z * (j + 0.5f) / nz);
                p.Cone(0.16f, size.Y, (i + j) % 2 == 0 ? Steel : Cream, at, default, 6);
            }
    }));

    // ---------------------------------------------------------------- tubes and portals

    /// <summary>A straight pipe from the origin along +y for <paramref name="length"/>, open at both ends.</summary>
    public static Mesh Pipe(float radius, float length, Color c) => Cached(Key("pipe", radius, length, c.R, c.G, c.B), () => Make("pipe", p =>
    {
        p.Cylinder(radius, length, c, new Vector3(0, length / 2, 0), default, 20);
        p.Ring(radius * 1.12f, radius * 0.95f, 0.18f, Cream, new Vector3(0, 0.09f, 0), new Vector3(90, 0, 0), 20);
        p.Ring(radius * 1.12f, radius * 0.95f, 0.18f, Cream, new Vector3(0, length - 0.09f, 0), new Vector3(90, 0, 0), 20);
    }));

    /// <summary>A short flared mouth opening along −y (where a runner goes in or comes out).</summary>
    public static Mesh Mouth(float radius, Color c) => Cached(Key("mouth", radius, c.R, c.G, c.B), () => Make("mouth", p =>
    {
        p.Frustum(radius * 1.25f, radius, radius * 0.8f, c, new Vector3(0, -radius * 0.4f, 0), default, 20);
        p.Ring(radius * 1.33f, radius * 1.18f, 0.16f, Cream, new Vector3(0, -radius * 0.8f, 0), new Vector3(90, 0, 0), 20);
    }));

    /// <summary>A portal frame facing z, standing on the floor (the origin), <paramref name="radius"/> across.</summary>
    public static Mesh PortalFrame(float radius, Color c) => Cached(Key("portal frame", radius, c.R, c.G, c.B), () => Make("portal frame", p =>
    {
        p.Ring(radius, radius * 0.82f, 0.3f, c, new Vector3(0, radius, 0), default, 32);
        p.Ring(radius * 0.86f, radius * 0.8f, 0.34f, Cream, new Vector3(0, radius, 0), default, 32);
        p.Box(new Vector3(radius * 1.2f, 0.14f, 0.6f), DarkSteel, new Vector3(0, 0.07f, 0));
    }));

    public static Mesh PortalDisc(float radius) => Cached(Key("portal disc", radius), () =>
        new MeshBuilder().Disc(Vector3.Zero, radius * 0.82f, -Vector3.UnitZ, Color.White, 28).Build("portal disc"));

    // ---------------------------------------------------------------- bonus lines

    /// <summary>A bonus line across the landing field: a dark frame (sub-mesh 0) and the stripe that lights up (sub-mesh 1).</summary>
    public static Mesh BonusStripe(float width) => Cached(Key("bonus stripe", width), () =>
    {
        var frame = new MeshBuilder().Box(new Vector3(width, 0.04f, 0.7f), Ink, new Vector3(0, 0.02f, 0)).Build();
        var stripe = new MeshBuilder().Box(new Vector3(width - 0.2f, 0.05f, 0.4f), Color.White, new Vector3(0, 0.03f, 0)).Build();
        return TwoParts("bonus stripe", frame, stripe);
    });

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
