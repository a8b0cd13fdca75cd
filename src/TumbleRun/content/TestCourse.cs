using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Content;

/// <summary>
/// A plain course for trying the runners: flat ground tagged "Ground" along +z with a short flight
/// of steps up to a plateau and down again. Everything lies on the default layer, where the
/// runners' ground ray looks.
/// </summary>
public static class TestCourse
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

    /// <summary>The pieces, by name, with their box colliders (the look is added on top by the showcase).</summary>
    public static List<SceneObject> Build(Scene scene)
    {
        var pieces = new List<SceneObject>();
        pieces.Add(Block(scene, "Ground", new Vector3(0, -0.5f, (Start + End) / 2f), new Vector3(Width, 1f, End - Start)));
        for (int i = 0; i < Steps.Length; i++)
        {
            var (from, to, top) = Steps[i];
            float below = i == 0 ? 0f : Steps[i - 1].top;
            float h = top - below;
            pieces.Add(Block(scene, "Step" + i, new Vector3(0, below + h / 2f, (from + to) / 2f), new Vector3(Width, h, to - from)));
        }
        return pieces;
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
