using System.Numerics;

namespace TumbleRun.Platform;

public enum ParticlePreset
{
    /// <summary>Paper flakes in bright colours that flutter down.</summary>
    Confetti,
    /// <summary>Short hot streaks that fly fast and fade.</summary>
    Sparks,
    /// <summary>Tumbling chunks that fall under gravity.</summary>
    Debris,
}

/// <summary>One simulated particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 Axis;
    public float Angle;
    public float Spin;
    public float Size;
    public float Age;
    public float Life;
    public Color Color;
    public float Phase;

    public readonly float Progress => Life > 0 ? Age / Life : 1f;
}

/// <summary>
/// A burst of simple particles in world space, advanced by the engine's frame (scaled time, so
/// slow motion slows it). <see cref="Play"/> arms a burst that is emitted at the object's position
/// at its next frame, so a burst started and then moved in the same frame appears where it was
/// moved. <see cref="Loop"/> repeats it every <see cref="Interval"/> seconds.
/// </summary>
public sealed class ParticleBurst : Component, IRenderListed
{
    [RuntimeState] private int listIndex = -1;
    int IRenderListed.ListIndex { get => listIndex; set => listIndex = value; }

    [RuntimeState] private Particle[] pool = [];
    [RuntimeState] private int alive;
    [RuntimeState] private int pendingBursts;
    [RuntimeState] private float loopClock;
    [RuntimeState] private RandomSource? random;
    [RuntimeState] private bool seeded;
    [RuntimeState] private bool playing;

    private ParticlePreset preset = ParticlePreset.Confetti;

    public ParticleBurst() => ApplyPreset(ParticlePreset.Confetti);

    /// <summary>Setting a preset sets every tuning value below to that kind's defaults.</summary>
    public ParticlePreset Preset
    {
        get => preset;
        set { preset = value; ApplyPreset(value); }
    }

    public int Count;
    public float SpeedMin, SpeedMax;
    public float LifeMin, LifeMax;
    public float SizeMin, SizeMax;
    public float Gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    /// <summary>0: all directions; towards 1: a narrowing cone around <see cref="Direction"/>.</summary>
    public float Focus;
    /// <summary>Emission direction in the object's local axes.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Particles start within this radius of the object.</summary>
    public float Radius;
    private Color startColor = Color.White;

    /// <summary>The colour particles are born with; setting it empties <see cref="Palette"/>, so it wins over a preset's colours.</summary>
    public Color StartColor
    {
        get => startColor;
        set { startColor = value; Palette = []; }
    }

    /// <summary>When it has colours, each particle picks one of them instead of <see cref="StartColor"/> (confetti).</summary>
    public Color[] Palette = [];
    /// <summary>Blended additively (glowing), for dark scenes.</summary>
    public bool Additive;
    /// <summary>Emit once as soon as the component is enabled.</summary>
    public bool PlayOnEnable = true;
    public bool Loop;
    public float Interval = 1.5f;
    public int Seed;

    public int AliveCount => alive;
    public ReadOnlySpan<Particle> AliveSpan => new(pool, 0, alive);

    /// <summary>Playing while armed, looping or while particles are still alive.</summary>
    public bool IsPlaying => playing || alive > 0 || pendingBursts > 0;

    public void Play()
    {
        pendingBursts++;
        playing = true;
        loopClock = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        playing = false;
        pendingBursts = 0;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits a burst now, at the object's current position.</summary>
    public void Emit(int count)
    {
        SeedDraws();
        if (alive + count > pool.Length) Array.Resize(ref pool, Math.Max(alive + count, pool.Length * 2));
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Transform(Direction, rotation)) : Vector3.UnitY;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[alive++];
            var rnd = RandomUnit();
            var v = Vector3.Normalize(Vector3.Lerp(rnd, dir, Math.Clamp(Focus, 0f, 1f)) + dir * 1e-4f);
            p.Position = origin + RandomUnit() * (Radius * random!.Value);
            p.Velocity = v * Range(SpeedMin, SpeedMax);
            p.Axis = RandomUnit();
            p.Angle = Range(0f, MathF.Tau);
            p.Spin = Range(-12f, 12f);
            p.Size = Range(SizeMin, SizeMax);
            p.Age = 0f;
            p.Life = MathF.Max(0.01f, Range(LifeMin, LifeMax));
            p.Phase = Range(0f, MathF.Tau);
            p.Color = Palette.Length > 0 ? Palette[random.Next(Palette.Length)] : StartColor;
        }
    }

    // A seed of its own, else the next of the engine's effect seeds: the same run draws the same particles in every process.
    private void SeedDraws()
    {
        if (seeded) return;
        seeded = true;
        random ??= new RandomSource(0);
        random.Seed(Seed != 0 ? Seed : (int)(Engine.EffectsRandom.NextUInt() & int.MaxValue));
    }

    // Room for a few overlapping bursts and the draws, made when the burst joins the scene rather than
    // when it first comes alive in play (a finish's confetti, a pane's shards).
    protected override void OnReserve()
    {
        random ??= new RandomSource(0);
        if (pool.Length < Count * 4) pool = new Particle[Count * 4];
    }

    protected override void OnCreated()
    {
        SeedDraws();
        OnReserve();
    }

    protected override void OnEnabled()
    {
        RenderWorld.Of(Engine).particleList.Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        RenderWorld.Of(Engine).particleList.Remove(this);
        playing = false;
        pendingBursts = 0;
        alive = 0;
    }

    protected override void OnUpdate() => Advance(Time.DeltaTime);

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds (the frame hook calls it).</summary>
    public void Advance(float dt)
    {
        for (; pendingBursts > 0; pendingBursts--) Emit(Count);
        if (playing && Loop)
        {
            loopClock += dt;
            if (loopClock >= Interval)
            {
                loopClock -= Interval;
                Emit(Count);
            }
        }
        else if (!Loop) playing = false;

        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var g = new Vector3(0, -Gravity * dt, 0);
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                pool[i] = pool[--alive];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * keep + g;
            if (preset == ParticlePreset.Confetti)
            {
                // Flakes sway as they fall.
                float s = MathF.Sin(p.Age * 6f + p.Phase);
                p.Position += new Vector3(s * 0.6f * dt, 0, MathF.Cos(p.Age * 5f + p.Phase) * 0.5f * dt);
            }
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
    }

    private void ApplyPreset(ParticlePreset p)
    {
        switch (p)
        {
            case ParticlePreset.Confetti:
                Count = 90; SpeedMin = 3f; SpeedMax = 8f; LifeMin = 1.8f; LifeMax = 3.2f; SizeMin = 0.08f; SizeMax = 0.16f;
                Gravity = 4.5f; Drag = 1.6f; Focus = 0.55f; Radius = 0.2f; Additive = false;
                StartColor = Color.White;
                Palette = [new(1f, 0.25f, 0.35f), new(1f, 0.8f, 0.1f), new(0.2f, 0.75f, 1f), new(0.35f, 0.9f, 0.4f), new(0.75f, 0.4f, 1f), new(1f, 0.55f, 0.15f)];
                break;
            case ParticlePreset.Sparks:
                Count = 40; SpeedMin = 4f; SpeedMax = 11f; LifeMin = 0.25f; LifeMax = 0.6f; SizeMin = 0.03f; SizeMax = 0.06f;
                // Blended, not added: added light vanishes over the bright courses.
                Gravity = 9f; Drag = 2.5f; Focus = 0f; Radius = 0.05f; Additive = false;
                StartColor = new Color(1f, 0.55f, 0.08f);
                break;
            case ParticlePreset.Debris:
                Count = 24; SpeedMin = 2f; SpeedMax = 6f; LifeMin = 0.9f; LifeMax = 1.6f; SizeMin = 0.08f; SizeMax = 0.2f;
                Gravity = 14f; Drag = 0.4f; Focus = 0.35f; Radius = 0.15f; Additive = false;
                StartColor = new Color(0.55f, 0.5f, 0.45f);
                break;
        }
    }

    private Vector3 RandomUnit()
    {
        // Uniform on the sphere.
        float z = Range(-1f, 1f), a = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float Range(float a, float b) => a + (b - a) * random!.Value;
}

/// <summary>A line through two (or more) points with a width and colours: a laser beam.</summary>
public sealed class LineRenderer : Component, IRenderListed
{
    [RuntimeState] private int listIndex = -1;
    int IRenderListed.ListIndex { get => listIndex; set => listIndex = value; }

    private Vector3[] positions = [Vector3.Zero, Vector3.UnitZ];

    /// <summary>Positions are world points; otherwise local to the object.</summary>
    public bool UseWorldSpace = true;
    public float StartWidth = 0.1f, EndWidth = 0.1f;
    public Color StartColor = Color.Red, EndColor = Color.Red;
    /// <summary>A soft halo around the core.</summary>
    public bool Glow = true;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref positions, value);
        }
    }

    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    public Color GetColor() => StartColor;
    public void SetColor(Color value) => Color = value;

    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (points.Length != positions.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
    }

    /// <summary>A position in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    protected override void OnEnabled() => RenderWorld.Of(Engine).lineList.Add(this);
    protected override void OnDisabled() => RenderWorld.Of(Engine).lineList.Remove(this);
}
