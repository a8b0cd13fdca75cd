using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

/// <summary>A portal; its exit is another portal, by id. With none it does nothing.</summary>
public sealed class PortalPiece : HazardPiece
{
    public string? ExitId { get; private set; }
    public PortalPiece? Exit { get; private set; }
    public float Radius { get; private set; }
    public Color Colour { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        ExitId = f.Text("exit", null);
        Radius = f.Number("radius", 2.3f, 1f, 4f);
        Colour = f.Colour("color", PieceModels.Violet);
    }

    protected internal override void Resolve(CourseFile course, Func<string, CoursePiece?> byId, PieceFields f)
    {
        if (ExitId == null) return;
        var target = byId(ExitId);
        if (target == null) throw f.Error("exit", $"\"{ExitId}\" is the id of no piece");
        if (target is not PortalPiece exit) throw f.Error("exit", $"\"{ExitId}\" is {target}, not a portal");
        if (exit == this) throw f.Error("exit", "a portal cannot lead to itself");
        // A runner put at an exit that leads on is sent on at once: the chain must end.
        for (var p = exit; p != null; p = p.ExitId == null ? null : byId(p.ExitId) as PortalPiece)
            if (p == this) throw f.Error("exit", $"the portals from \"{Id ?? ToString()}\" lead back to it, and would pass a runner round for ever");
        Exit = exit;
    }

    public override SceneObject Make() => Build(Radius, Colour);

    protected internal override void Wire(SceneObject self, IReadOnlyDictionary<HazardPiece, SceneObject> built, Transform root)
    {
        if (Exit == null) return;
        self.GetComponentInChildren<Portal>(true)!.exitPoint = built[Exit].GetComponentInChildren<Portal>(true)!.SceneObject;
    }

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>The name of the object that carries a portal's <see cref="Course.Portal"/>, at the middle of its ring.</summary>
    public const string PortalGate = "Gate";

    /// <summary>
    /// A portal standing on the floor (the origin), facing z. Its <see cref="Course.Portal"/> sits on a
    /// child at the ring's middle, so a runner sent to this portal comes out there and drops.
    /// </summary>
    public static SceneObject Build(float radius, Color colour)
    {
        var root = Root("Portal");
        Draw(root, PortalFrame(radius, colour));
        var gate = Child(root, PortalGate, new Vector3(0, radius, 0));
        Box(gate, new Vector3(Math.Max(2f * radius, 2f * 1.7f + 1.2f), 2f * radius, 0.8f), trigger: true);
        var portal = gate.AddComponent<Portal>();
        Drawn(gate, "Sheet", PortalDisc(radius), material: new Material(PieceModels.PortalSheet) { Color = colour.WithAlpha(0.55f) });
        var fx = new SceneObject("Burst");
        var burst = fx.AddComponent<ParticleBurst>();
        burst.Preset = ParticlePreset.Sparks;
        burst.PlayOnEnable = false;
        burst.StartColor = colour;
        burst.Count = 60;
        burst.Radius = radius * 0.6f;
        fx.Transform.SetParent(gate.Transform, false);
        portal.particles = burst;
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A portal frame facing z, standing on the floor (the origin), <paramref name="radius"/> across.</summary>
    public static Mesh PortalFrame(float radius, Color c) => Cached(Key("portal frame", radius, c.R, c.G, c.B), () => Assemble("portal frame", p =>
    {
        p.Ring(radius, radius * 0.82f, 0.3f, c, new Vector3(0, radius, 0), default, 32);
        p.Ring(radius * 0.86f, radius * 0.8f, 0.34f, Cream, new Vector3(0, radius, 0), default, 32);
        p.Box(new Vector3(radius * 1.2f, 0.14f, 0.6f), DarkSteel, new Vector3(0, 0.07f, 0));
    }));

    public static Mesh PortalDisc(float radius) => Cached(Key("portal disc", radius), () =>
        new MeshBuilder().Disc(Vector3.Zero, radius * 0.82f, -Vector3.UnitZ, Color.White, 28).Build("portal disc"));
}
