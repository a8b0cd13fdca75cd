using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Ghosts;

/// <summary>The ghost's look: a pale see-through dummy in one piece, no collider, no body; and its note at the finish.</summary>
public static class GhostFigure
{
    public static readonly Color Tint = new(0.7f, 0.88f, 1f, 0.5f);

    private static readonly Material material = new("Ghost") { Color = Tint, Transparent = true };
    private static readonly Lazy<Mesh> mesh = new(Model);

    /// <summary>The figure, inactive; its origin is the torso's centre, as the body's is, so it takes the body track as it is.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Ghost figure");
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Value;
        r.SharedMaterial = material;
        root.SetActive(false);
        return root;
    }

    private static Mesh Model()
    {
        var k = new ModelKit();
        var centre = DummyFrame.TorsoCentre;
        k.Box(DummyFrame.TorsoSize, Vector3.Zero, Color.White);
        for (int slot = 1; slot < BodySlot.Count; slot++)
        {
            var def = DummyFrame.DefOf(slot);
            var at = def.Centre - centre;
            switch (def.Shape)
            {
                case DummyFrame.Shape.Sphere: k.Sphere(def.Size.X, at, Color.White); break;
                case DummyFrame.Shape.Box: k.Box(def.Size, at, Color.White); break;
                default: k.Capsule(def.Size.X, def.Size.Y, at, Color.White); break;
            }
        }
        return k.Build("ghost");
    }

    /// <summary>
    /// The finish's note of times, hidden until the hero crosses the line. It keeps to the top edge,
    /// as the race bar over it does: left in the middle, a larger interface size brought the bar down onto it.
    /// </summary>
    public static (SceneObject note, UIText times, SceneObject newBest) BuildNote(Transform canvas)
    {
        var note = UiKit.AtEdge(UiKit.Element(canvas, "ghost note", new Vector2(0, 470), new Vector2(1000, 220)), 0, 1);
        var times = UiKit.Label(note.Transform, "ghost times", "", new Vector2(0, 50), new Vector2(1000, 90), 60, Color.White, outline: 5f);
        var best = UiKit.Label(note.Transform, "new best", "NEW BEST!", new Vector2(0, -50), new Vector2(1000, 110), 88, UiKit.Accent, outline: 6f);
        note.SetActive(false);
        return (note, times, best.SceneObject);
    }
}
