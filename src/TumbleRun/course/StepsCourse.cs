using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Course;

/// <summary>
/// A plain course for trying the runners (the runners' showcase and tests; the course of every
/// piece is test.json): flat ground tagged "Ground" along +z with a short flight of steps up to a
/// plateau and down again. Everything lies on the default layer, where the runners' ground ray looks.
/// </summary>
public static class StepsCourse
{
    public const float Width = 9f;
    public const float Start = -6f;
    public const float End = 90f;

    /// <summary>The steps: start z, end z and top height of each block on the ground.</summary>
    public static readonly (float from, float to, float top)[] Steps =
    [
        (14f, 40f, 0.3f),
        (18f, 36f, 0.6f),
        (22f, 32f, 0.9f),
    ];

    private static readonly Color TileA = new(0.93f, 0.85f, 0.7f), TileB = new(0.72f, 0.84f, 0.74f);
    private static readonly Color[] StepColors = [new(0.35f, 0.72f, 0.95f), new(0.98f, 0.62f, 0.3f), new(0.62f, 0.5f, 0.95f)];

    /// <summary>The pieces, by name, with their box colliders and their look.</summary>
    public static List<SceneObject> Build(Scene scene)
    {
        var pieces = new List<SceneObject>();
        var ground = Block(scene, "Ground", new Vector3(0, -0.5f, (Start + End) / 2f), new Vector3(Width, 1f, End - Start));
        Show(ground, groundMesh.Value);
        pieces.Add(ground);
        for (int i = 0; i < Steps.Length; i++)
        {
            var (from, to, top) = Steps[i];
            float below = i == 0 ? 0f : Steps[i - 1].top;
            float h = top - below;
            var size = new Vector3(Width, h, to - from);
            var step = Block(scene, "Step" + i, new Vector3(0, below + h / 2f, (from + to) / 2f), size);
            Show(step, stepMeshes[i].Value);
            pieces.Add(step);
        }
        return pieces;
    }

    // Made once and shared by every build of the course.
    private static readonly Lazy<Mesh> groundMesh = new(GroundMesh);
    private static readonly Lazy<Mesh>[] stepMeshes = [.. Enumerable.Range(0, Steps.Length).Select(i => new Lazy<Mesh>(() => StepMesh(i)))];

    private static Mesh StepMesh(int i)
    {
        var (from, to, top) = Steps[i];
        float h = top - (i == 0 ? 0f : Steps[i - 1].top);
        return new MeshBuilder()
            .Box(new Vector3(Width, h, to - from), StepColors[i % StepColors.Length])
            .Box(new Vector3(Width, 0.02f, 0.12f), Color.White, new Vector3(0, h / 2f, -(to - from) / 2f + 0.06f))
            .Build("Step" + i);
    }

    private static Mesh GroundMesh()
    {
        var tiles = new MeshBuilder();
        const float tile = 1.5f;
        int across = (int)MathF.Round(Width / tile), along = (int)MathF.Round((End - Start) / tile);
        for (int x = 0; x < across; x++)
            for (int z = 0; z < along; z++)
                tiles.Box(new Vector3(tile, 1f, tile), ((x + z) & 1) == 0 ? TileA : TileB,
                    new Vector3(-Width / 2f + tile * (x + 0.5f), 0, -(End - Start) / 2f + tile * (z + 0.5f)));
        // Kerbs along both sides, so the lanes read against the sky.
        for (int z = 0; z < along; z++)
            foreach (var side in new[] { -1f, 1f })
                tiles.Box(new Vector3(0.3f, 1.3f, tile), (z & 1) == 0 ? new Color(0.92f, 0.28f, 0.25f) : Color.White,
                    new Vector3(side * (Width / 2f + 0.15f), 0.15f, -(End - Start) / 2f + tile * (z + 0.5f)));
        return tiles.Build("TestCourseGround");
    }

    private static void Show(SceneObject o, Mesh mesh)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = ModelKit.Plastic;
    }

    /// <summary>The height of the course's top surface at a distance along it.</summary>
    public static float HeightAt(float z)
    {
        float h = 0f;
        foreach (var (from, to, top) in Steps)
            if (z >= from && z <= to) h = top;
        return h;
    }

    private static SceneObject Block(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name, scene) { Tag = "Ground", Layer = 0 };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return o;
    }
}
