/*
 * Builds a hinged glass pane that closes the path, together with the shards that replace it when
 * it breaks. Read checks the size, Make passes it on with the piece's Index as random seed, and
 * Build puts a whole pane and a hidden set of shards under one pane object and gives both to the
 * Glass component. The pane's contents are laid out from the hinge towards -x, so that turning the
 * pane object swings them about the hinge.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class GlassPiece : HazardPiece
{
    public Vector3 Size { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size", new Vector3(6f, 2.6f, 0.1f));
        // A side exactly at the limit passes. The limit also bounds the work in Build: 12 by 6
        // gives 10 by 5, so 50 shards at the most.
        if (Size.X > 12f || Size.Y > 6f || Size.Z > 1f) throw f.Error("size", "a pane is at most [12, 6, 1]");
    }

    public override SceneObject Make() => Build(Size, Index);

    public override IEnumerable<AudioClip> Sounds => [GlassShatter];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>
    /// A glass pane closing the path: its bottom centre is the origin when closed; it turns on a
    /// hinge at +x, waiting upright beside the path until the hero comes near.
    /// </summary>
    public static SceneObject Build(Vector3 size, int seed)
    {
        var root = Root("Glass");
        Drawn(root, "Hinge", PaneHinge(size.Y), new Vector3(size.X / 2, 0, 0));
        var pane = Child(root, "Pane", new Vector3(size.X / 2, 0, 0));
        // A trigger reports a touch without blocking the body. It is at least 0.3 deep, since a
        // fast body could cross a 0.1 pane between two physics steps.
        Box(pane, new Vector3(size.X, size.Y, Math.Max(size.Z, 0.3f)), new Vector3(-size.X / 2, size.Y / 2, 0), trigger: true);
        pane.AddComponent<AudioSource>();
        var glass = pane.AddComponent<Glass>();
        glass.glass_sound = GlassShatter;

        var whole = Child(pane, "Whole");
        Draw(whole, PaneFrame(size));
        Drawn(whole, "Sheet", PaneGlass(size), material: PieceModels.Glass);
        glass.glass_ok = whole;

        var shards = Child(pane, "Shards");
        shards.SetActive(false);
        var random = new Random(seed);
        // Cells are at least 1.1 on a side, unless the minimum of two each way makes them smaller:
        // 6 by 2.6 gives 5 by 2 cells of 1.2 by 1.3.
        int nx = Math.Max(2, (int)(size.X / 1.1f)), ny = Math.Max(2, (int)(size.Y / 1.1f));
        float sx = size.X / nx, sy = size.Y / ny;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
            {
                var at = new Vector3(-sx * (i + 0.5f), sy * (j + 0.5f), 0);
                var shard = Child(shards, "Shard", at, new Vector3(0, 0, random.Next(0, 360)));
                shard.Layer = LooseLayer;
                float s = Math.Min(sx, sy) * (0.6f + 0.3f * (float)random.NextDouble());
                // Rounding to a tenth lets shards share cached meshes: cells of 1.2 by 1.3 give s
                // from 0.72 to 1.08, so only the sizes 0.7 to 1.1 occur. The collider keeps the
                // exact s.
                Draw(shard, Shard(MathF.Round(s, 1)), PieceModels.Glass);
                Box(shard, new Vector3(s, s * 0.7f, 0.05f));
                var rb = shard.AddComponent<RigidBody>();
                rb.Mass = 0.4f;
                // Speed along x is even, up to 1.5 either way, while z runs from -1.2 to 2.8 and
                // so leans forward. The draws share one seeded sequence, so adding or removing one
                // changes the shards after it.
                rb.Velocity = new Vector3(((float)random.NextDouble() - 0.5f) * 3f, (float)random.NextDouble() * 2f, ((float)random.NextDouble() - 0.3f) * 4f);
                rb.AngularVelocity = new Vector3((float)random.NextDouble() * 8f, (float)random.NextDouble() * 8f, 0);
                shard.AddComponent<DestroyDelay>().delay = 2f + 0.8f * (float)random.NextDouble();
            }
        glass.glass_broken = shards;
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A pane hinged at its bottom right corner (the origin), spanning to −x: frame bars only (the glass is its own mesh).</summary>
    public static Mesh PaneFrame(Vector3 size) => Cached(Key("pane frame", size.X, size.Y, size.Z), () => Assemble("pane frame", p =>
    {
        float t = 0.12f;
        p.Box(new Vector3(size.X, t, t), DarkSteel, new Vector3(-size.X / 2, t / 2, 0));
        p.Box(new Vector3(size.X, t, t), DarkSteel, new Vector3(-size.X / 2, size.Y - t / 2, 0));
        p.Box(new Vector3(t, size.Y, t), Hazard, new Vector3(-t / 2, size.Y / 2, 0));
        p.Box(new Vector3(t, size.Y, t), DarkSteel, new Vector3(-size.X + t / 2, size.Y / 2, 0));
        p.Cylinder(0.14f, 0.3f, Ink, Vector3.Zero, new Vector3(90, 0, 0), 10);
    }));

    /// <summary>
    /// The sheet stops 0.1 short of the outline on each side, so its edge lies 0.02 inside the 0.12
    /// bars and leaves no gap.
    /// </summary>
    public static Mesh PaneGlass(Vector3 size) => Cached(Key("pane glass", size.X, size.Y, size.Z), () =>
        new MeshBuilder().Box(new Vector3(size.X - 0.2f, size.Y - 0.2f, size.Z), Color.White, new Vector3(-size.X / 2, size.Y / 2, 0)).Build("pane glass"));

    /// <summary>The post the pane turns on, beside the path.</summary>
    public static Mesh PaneHinge(float height) => Cached(Key("pane hinge", height), () => Assemble("pane hinge", p =>
    {
        p.Box(new Vector3(0.5f, 0.12f, 0.5f), DarkSteel, new Vector3(0.3f, 0.06f, 0));
        p.Box(new Vector3(0.2f, height * 0.45f, 0.2f), Steel, new Vector3(0.3f, height * 0.225f, 0));
    }));

    /// <summary>A shard of glass: a thin uneven sliver.</summary>
    public static Mesh Shard(float size) => Cached(Key("shard", size), () =>
        new MeshBuilder().Box(new Vector3(size, size * 0.7f, 0.04f), Color.White).Build("shard"));

    // ---------------------------------------------------------------- the sounds

    private static readonly Lazy<AudioClip> glassShatter = new(() => ClipSynth.Later("glass_shatter", MakeGlassShatter));

    public static AudioClip GlassShatter => glassShatter.Value;

    private static AudioClip MakeGlassShatter()
    {
        var s = ClipSynth.Silence(0.9f);
        ClipSynth.MixInto(s, ClipSynth.Decay(ClipSynth.HighPass(ClipSynth.Noise(0.6f, 1f, seed: 23), 2500f), 0.09f), 0f);
        // Bright tinkles of falling pieces, each a short high ring.
        int[] notes = [96, 101, 99, 104, 98, 103, 100, 106];
        for (int i = 0; i < notes.Length; i++)
        {
            var ring = ClipSynth.Decay(ClipSynth.Tone(Waveform.Sine, ClipSynth.NoteHz(notes[i]), 0.25f, 0.5f), 0.04f);
            // The starts are uneven (0.04, 0.123, 0.206, 0.25), which avoids a steady beat. The
            // last ring begins at 0.543 and lasts 0.25, so it ends within the 0.9 of silence laid
            // down first.
            ClipSynth.MixInto(s, ring, 0.04f + i * 0.07f + (i % 3) * 0.013f, 0.6f);
        }
        return ClipSynth.ToClip("glass_shatter", ClipSynth.Normalize(ClipSynth.Fade(s, 0.0005f, 0.1f), 0.8f));
    }
}
