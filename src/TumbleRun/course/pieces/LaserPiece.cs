/*
 * Stretches a glowing beam across x between two posts, with a trigger box along it and a Laser
 * component on the root. Read fills Length and Height and has to run before Make, which hands them
 * to the static Build. The tree comes back with the beam's centre at the local origin, and
 * CoursePieces.Build then places and turns it. Post meshes are shared through the PieceModels
 * cache, and both clips sit in static Lazy fields that all lasers share.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class LaserPiece : HazardPiece
{
    public float Length { get; private set; }
    public float Height { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Length = f.Number("length", 7f, 1f, 20f);
        Height = f.Number("height", 0.6f, 0.1f, 6f);
    }

    public override SceneObject Make() => Build(Length, Height);

    /// <summary>
    /// PieceKinds.Sounds asks a freshly made piece that has read no fields, so this list must not
    /// depend on Length or Height.
    /// </summary>
    public override IEnumerable<AudioClip> Sounds => [LaserZap, LaserHum];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A beam across x, <paramref name="length"/> long, at the origin, between two posts standing <paramref name="height"/> lower.</summary>
    public static SceneObject Build(float length, float height)
    {
        var root = Root("Laser");
        Box(root, new Vector3(length, 0.12f, 0.12f), trigger: true);
        root.AddComponent<AudioSource>();
        var line = root.AddComponent<LineRenderer>();
        line.Width = 0.07f;
        line.Color = PieceModels.LaserRed;
        line.Glow = true;
        var laser = root.AddComponent<Laser>();
        laser.lr = line;
        laser.laser_sound = LaserZap;
        // A bit mask, not a layer number: only bit 9 is set.
        laser.heroBotLayer = 1 << 9;
        // The ends match the trigger box: a length of 7 gives x −3.5 and 3.5. Each post hangs from
        // its end, lowered by the height, so its emitter comes back up to the beam at y 0.
        laser.target_start = Child(root, "From", new Vector3(-length / 2, 0, 0));
        laser.target = Child(root, "To", new Vector3(length / 2, 0, 0));
        var post = LaserPost(height);
        Drawn(laser.target_start, "Post", post, new Vector3(0, -height, 0));
        Drawn(laser.target, "Post", post, new Vector3(0, -height, 0));
        Ambient(root, LaserHum, 0.25f, 12f);
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A post of a laser, standing on the floor (its origin), with its emitter at <paramref name="height"/>.</summary>
    public static Mesh LaserPost(float height) => Cached(Key("laser post", height), () => Assemble("laser post", p =>
    {
        p.Cylinder(0.22f, 0.12f, DarkSteel, new Vector3(0, 0.06f, 0));
        p.Cylinder(0.1f, height + 0.25f, Steel, new Vector3(0, (height + 0.25f) / 2, 0), default, 10);
        p.Box(new Vector3(0.3f, 0.3f, 0.3f), Ink, new Vector3(0, height, 0));
        p.Sphere(0.12f, LaserRed, new Vector3(0, height, 0), 10);
        p.Cone(0.12f, 0.16f, Hazard, new Vector3(0, height + 0.38f, 0));
    }));

    // ---------------------------------------------------------------- the sounds

    private static readonly Lazy<AudioClip> laserZap = new(() => ClipSynth.Later("laser_zap", MakeLaserZap));

    public static AudioClip LaserZap => laserZap.Value;

    private static AudioClip MakeLaserZap()
    {
        var zap = ClipSynth.Sweep(Waveform.Square, 1800f, 220f, 0.22f, 0.6f);
        var buzz = ClipSynth.Sweep(Waveform.Saw, 95f, 60f, 0.22f, 0.5f);
        var s = ClipSynth.Mix(zap, buzz);
        // Filter and envelope change the peak level, so Normalize has to come after them.
        ClipSynth.LowPass(s, 5000f);
        ClipSynth.Envelope(s, new Adsr(0.003f, 0.08f, 0.35f, 0.09f));
        return ClipSynth.ToClip("laser_zap", ClipSynth.Normalize(s, 0.8f));
    }

    private static readonly Lazy<AudioClip> laserHum = new(() => ClipSynth.Later("laser_hum", MakeLaserHum));

    public static AudioClip LaserHum => laserHum.Value;

    private static AudioClip MakeLaserHum()
    {
        // Half a second holds whole cycles of each tone (60, 120 and 480), so the loop joins
        // without a click; a new length or pitch must keep that.
        const float seconds = 0.5f;
        var hum = ClipSynth.Mix(ClipSynth.Tone(Waveform.Sine, 120f, seconds, 0.5f), ClipSynth.Tone(Waveform.Sine, 240f, seconds, 0.2f),
            ClipSynth.Tone(Waveform.Triangle, 960f, seconds, 0.05f));
        return ClipSynth.ToClip("laser_hum", ClipSynth.Normalize(hum, 0.35f));
    }
}
