using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class BonusLinesPiece : HazardPiece
{
    public int Count { get; private set; }
    public float Spacing { get; private set; }
    public float Width { get; private set; }
    public Color Colour { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Count = f.WholeNumber("count", 8, 1, 30);
        Spacing = f.Number("spacing", 5f, 1f, 20f);
        Width = f.Number("width", 8f, 2f, 20f);
        Colour = f.Colour("color", PieceModels.Warning);
    }

    public override SceneObject Make() => Build(Count, Spacing, Width, Colour);

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>
    /// A row of <paramref name="count"/> bonus lines, <paramref name="spacing"/> apart along +z from
    /// the origin, each labelled by its place in the row and lighting up in <paramref name="lit"/>.
    /// </summary>
    public static SceneObject Build(int count, float spacing, float width, Color lit)
    {
        var root = Root("Bonus lines");
        var dim = new Material(PieceModels.Glow) { Color = new Color(0.55f, 0.55f, 0.6f) };
        var mesh = BonusStripe(width);
        for (int i = 0; i < count; i++)
        {
            var line = Child(root, "Bonus line " + i, new Vector3(0, 0, i * spacing));
            var stripe = Child(line, "Stripe");
            var r = stripe.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterials = [PieceModels.Solid, dim];
            var label = Child(line, "Label", new Vector3(-width / 2 + 0.9f, 0.9f, 0));
            var text = label.AddComponent<TextMesh>();
            text.CharacterSize = 0.8f;
            text.Color = PieceModels.Cream;
            text.Outline = 0.12f;
            var b = line.AddComponent<BonusLine>();
            b.activeColor = lit;
            b.text = text;
        }
        root.AddComponent<BonusRow>();
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A bonus line across the landing field: a dark frame (sub-mesh 0) and the stripe that lights up (sub-mesh 1).</summary>
    public static Mesh BonusStripe(float width) => Cached(Key("bonus stripe", width), () =>
    {
        var frame = new MeshBuilder().Box(new Vector3(width, 0.04f, 0.7f), Ink, new Vector3(0, 0.02f, 0)).Build();
        var stripe = new MeshBuilder().Box(new Vector3(width - 0.2f, 0.05f, 0.4f), Color.White, new Vector3(0, 0.03f, 0)).Build();
        return TwoParts("bonus stripe", frame, stripe);
    });
}
