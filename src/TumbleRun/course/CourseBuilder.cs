using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Course.Pieces;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>
/// Turns a course file into a level template: a root named after the template with its
/// <see cref="Level"/> scenery, the "Finish" mark, one merged mesh for everything that is only
/// drawn, and the colliders and triggers of the pieces. Templates are built once per process and
/// copied into each run.
/// </summary>
public static class CourseBuilder
{
    public const string GroundTag = "Ground";
    public const string StuffTag = "Stuff";

    /// <summary>Pieces that add more than plain geometry (the course's hazards) build through this.</summary>
    public interface IBuildsItself
    {
        void Build(CourseBuild build);
    }

    public static SceneObject Build(CourseFile course)
    {
        var root = new SceneObject(course.Name);
        var scenery = root.AddComponent<Level>();
        scenery.gradient_bg = Gradient.Vertical(course.SkyTop, course.SkyBottom);
        scenery.fog_color = course.Fog;

        var finish = new SceneObject(WorldContainer.FinishMarkName);
        finish.Transform.SetParent(root.Transform, false);
        finish.Transform.LocalPosition = course.Finish;

        var build = new CourseBuild(course, root);
        foreach (var piece in course.Pieces)
        {
            switch (piece)
            {
                case PlatformPiece p:
                    build.Solid(p, p.Size, p.Colour ?? course.Ground, GroundTag, bevel: true);
                    break;
                case BlockPiece b:
                    if (b.Solid) build.Solid(b, b.Size, b.Colour, StuffTag, bevel: false);
                    else if (CourseBuild.IsBackground(b)) build.DrawBackground(b, b.Size, b.Colour);
                    else build.Draw(b, b.Size, b.Colour, bevel: false);
                    break;
                case CameraMarkPiece m:
                {
                    var t = build.Add(m, "camera mark").AddComponent<CameraTrigger>();
                    t.angle = m.Angle;
                    t.height = m.Height;
                    t.distance = m.Distance;
                    break;
                }
                case CameraZonePiece z:
                {
                    var o = build.Add(z, "camera zone");
                    var box = o.AddComponent<BoxCollider>();
                    box.Size = z.Size;
                    box.IsTrigger = true;
                    var t = o.AddComponent<CameraTrigger2>();
                    t.angle = z.Angle;
                    t.height = z.Height;
                    t.distance = z.Distance;
                    break;
                }
                case IBuildsItself own:
                    own.Build(build);
                    break;
            }
        }
        CoursePieces.Build(course, root.Transform);
        build.Finish();
        return root;
    }
}

/// <summary>A course template being built: its root and the mesh of its drawn geometry.</summary>
public sealed class CourseBuild
{
    private readonly MeshBuilder scenery = new();
    private readonly MeshBuilder background = new();

    /// <summary>The parent of a course's background objects, which the creative panel recolours and hides.</summary>
    public const string BackgroundParentName = "bgObjects";

    /// <summary>Scenery blocks this far or further from the lane centre (their inner edge, in x) are background.</summary>
    public const float BackgroundClearance = 5f;

    /// <summary>
    /// The background material's defaults: a white main colour and light keep each course's own
    /// block colours, and the shadow colour is the play scene's ambient, so a course looks the
    /// same whether or not the panel has touched it.
    /// </summary>
    public static readonly Color BackgroundMain = Color.White, BackgroundLight = Color.White, BackgroundShadow = new(0.42f, 0.45f, 0.52f, 1f);

    /// <summary>A drawn-only block well to the side of the path (not a support under it).</summary>
    public static bool IsBackground(BlockPiece b) => !b.Solid && MathF.Abs(b.Position.X) - b.Size.X / 2f >= BackgroundClearance;

    internal CourseBuild(CourseFile course, SceneObject root)
    {
        Course = course;
        Root = root;
    }

    public CourseFile Course { get; }
    public SceneObject Root { get; }

    /// <summary>A child object of the template at the piece's place and turn.</summary>
    public SceneObject Add(CoursePiece piece, string name)
    {
        var o = new SceneObject(piece.Id ?? $"{name} {piece.Index}");
        o.Transform.SetParent(Root.Transform, false);
        o.Transform.LocalPosition = piece.Position;
        o.Transform.LocalEulerAngles = piece.Rotation;
        return o;
    }

    /// <summary>A box that runners collide with, drawn as part of the course mesh.</summary>
    public SceneObject Solid(CoursePiece piece, Vector3 size, Color colour, string tag, bool bevel)
    {
        var o = Add(piece, piece.Type);
        o.Tag = tag;
        o.AddComponent<BoxCollider>().Size = size;
        Draw(piece, size, colour, bevel);
        return o;
    }

    /// <summary>Adds a box to the course mesh only.</summary>
    public void Draw(CoursePiece piece, Vector3 size, Color colour, bool bevel)
    {
        var m = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(piece.Rotation)) * Matrix4x4.CreateTranslation(piece.Position);
        ShadedBox(scenery, size, colour, m);
        if (!bevel) return;
        // a darker lip along both long edges of the top, so the path reads at a glance
        var lip = Shade(colour, 0.72f);
        float h = 0.06f, w = Math.Min(0.18f, size.X * 0.1f);
        foreach (var side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * (size.X / 2 - w / 2), size.Y / 2 + h / 2, 0);
            ShadedBox(scenery, new Vector3(w, h, size.Z), lip, Matrix4x4.CreateTranslation(at) * m);
        }
    }

    /// <summary>Adds a box to the background objects' mesh.</summary>
    public void DrawBackground(CoursePiece piece, Vector3 size, Color colour)
    {
        var m = Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(piece.Rotation)) * Matrix4x4.CreateTranslation(piece.Position);
        ShadedBox(background, size, colour, m);
        backgroundColours += new Vector3(colour.R, colour.G, colour.B);
        backgroundCount++;
    }

    private Vector3 backgroundColours;
    private int backgroundCount;

    /// <summary>How far out the outer rows of towers stand, either side of the path (world x).</summary>
    public static readonly float[] SideRows = [24f, 40f];

    /// <summary>
    /// Rows of towers far out on both sides, in the course's own background colours, so a wide
    /// window (the view widens sideways) shows a skyline to its edges and no empty sky below the
    /// horizon. They are drawn only, part of the one background mesh, and the same for a course
    /// every time (their sizes come from a hash of the course's name, not from the game's random
    /// source, so no run plays differently).
    /// </summary>
    private void AddSideScenery()
    {
        var tone = backgroundCount > 0 ? backgroundColours / backgroundCount : new Vector3(Course.Ground.R, Course.Ground.G, Course.Ground.B) * 0.8f;
        float end = Math.Max(Course.Finish.Z + 40f, 60f);
        uint h = 2166136261;
        foreach (char ch in Course.Name) h = (h ^ ch) * 16777619;
        foreach (var row in SideRows)
            foreach (var side in new[] { -1f, 1f })
                for (float z = -30f; z < end; z += 19f)
                {
                    float Next() { h ^= h << 13; h ^= h >> 17; h ^= h << 5; return (h & 0xFFFF) / 65535f; }
                    float w = 5f + 4f * Next(), top = -9f + 8f * Next(), bottom = -70f;
                    var at = new Vector3(side * (row + 6f * Next()), (top + bottom) / 2f, z + 6f * Next());
                    float shade = 0.85f + 0.25f * Next();
                    var c = new Color(Math.Clamp(tone.X * shade, 0f, 1f), Math.Clamp(tone.Y * shade, 0f, 1f), Math.Clamp(tone.Z * shade, 0f, 1f), 1f);
                    ShadedBox(background, new Vector3(w, top - bottom, 5f + 4f * Next()), c, Matrix4x4.CreateTranslation(at));
                }
    }

    /// <summary>Mesh the drawn geometry once every piece is in.</summary>
    internal void Finish()
    {
        AddSideScenery();
        FinishBackground();
        if (scenery.VertexCount == 0) return;
        var o = new SceneObject("Scenery");
        o.Transform.SetParent(Root.Transform, false);
        o.AddComponent<MeshFilter>().Mesh = scenery.Build($"course {Course.Name}");
        o.AddComponent<MeshRenderer>().SharedMaterial = CourseMaterial;
    }

    private static readonly Material CourseMaterial = new("Course", Material.LitShader);

    /// <summary>
    /// The background blocks: one merged mesh (a single draw) on an object of its own under
    /// "bgObjects", with a material of the template's own that carries the three colours.
    /// </summary>
    private void FinishBackground()
    {
        var parent = new SceneObject(BackgroundParentName);
        parent.Transform.SetParent(Root.Transform, false);
        if (background.VertexCount == 0) return;
        var o = new SceneObject("Background");
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<MeshFilter>().Mesh = background.Build($"course {Course.Name} background");
        var material = new Material("Background", Material.LitShader) { Color = BackgroundMain };
        material.SetColor("_HColor", BackgroundLight);
        material.SetColor("_SColor", BackgroundShadow);
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>A box whose faces are shaded a little by their direction (top brightest).</summary>
    public static void ShadedBox(MeshBuilder into, Vector3 size, Color colour, Matrix4x4 place)
    {
        var e = size / 2;
        Span<Vector3> c =
        [
            new(-e.X, -e.Y, -e.Z), new(e.X, -e.Y, -e.Z), new(e.X, e.Y, -e.Z), new(-e.X, e.Y, -e.Z),
            new(-e.X, -e.Y, e.Z), new(e.X, -e.Y, e.Z), new(e.X, e.Y, e.Z), new(-e.X, e.Y, e.Z),
        ];
        for (int i = 0; i < 8; i++) c[i] = Vector3.Transform(c[i], place);
        var up = Vector3.TransformNormal(Vector3.UnitY, place);
        var fwd = Vector3.TransformNormal(Vector3.UnitZ, place);
        var right = Vector3.TransformNormal(Vector3.UnitX, place);
        into.AddFlatQuad(c[3], c[2], c[6], c[7], up, colour);
        into.AddFlatQuad(c[0], c[1], c[5], c[4], -up, Shade(colour, 0.6f));
        into.AddFlatQuad(c[4], c[5], c[6], c[7], fwd, Shade(colour, 0.86f));
        into.AddFlatQuad(c[0], c[1], c[2], c[3], -fwd, Shade(colour, 0.9f));
        into.AddFlatQuad(c[1], c[5], c[6], c[2], right, Shade(colour, 0.8f));
        into.AddFlatQuad(c[0], c[4], c[7], c[3], -right, Shade(colour, 0.8f));
    }

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
