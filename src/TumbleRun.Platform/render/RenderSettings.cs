using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// The look of the scene shared by every camera: linear fog, ambient light, the one directional
/// light and the default sky. Reached as <c>engine.RenderSettings</c>; it lives as long as the
/// engine, so a new scene sets what it needs.
/// </summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.82f, 0.88f, 0.96f);

    /// <summary>Distance from the camera where fog begins and where it is complete.</summary>
    public float FogStart { get; set; } = 25f;
    public float FogEnd { get; set; } = 140f;

    public Color AmbientLight { get; set; } = new(0.46f, 0.5f, 0.58f);

    /// <summary>The direction the light travels, in world axes (normalised when read).</summary>
    public Vector3 LightDirection
    {
        get => lightDirection;
        set => lightDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }
    private Vector3 lightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public float LightIntensity { get; set; } = 0.75f;

    /// <summary>The sky a camera with <see cref="CameraClear.Sky"/> shows when it has no <see cref="SkyGradient"/>.</summary>
    public Gradient Sky { get; set; } = Gradient.Vertical(new Color(0.36f, 0.6f, 0.98f), new Color(0.93f, 0.95f, 1f));

    /// <summary>The fog factor (0 none … 1 full) at a distance from the camera.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        float span = FogEnd - FogStart;
        if (span <= 1e-6f) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / span, 0f, 1f);
    }
}

/// <summary>A colour gradient of colour keys and alpha keys, each at a time from 0 to 1.</summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set => SetKeys(value, alphaKeys);
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set => SetKeys(colorKeys, value);
    }

    /// <summary>Grows with every change (the App redraws cached bands only then).</summary>
    public int Version { get; private set; }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        if (colors.Length == 0) throw new ArgumentException("a gradient needs at least one colour key", nameof(colors));
        if (alphas.Length == 0) throw new ArgumentException("a gradient needs at least one alpha key", nameof(alphas));
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        Array.Sort(colorKeys, (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(alphaKeys, (a, b) => a.Time.CompareTo(b.Time));
        Version++;
    }

    public int ColorKeyCount => colorKeys.Length;
    public GradientColorKey GetColorKey(int i) => colorKeys[i];

    /// <summary>A two-key gradient for a sky: time 0 is the bottom of the picture, 1 the top.</summary>
    public static Gradient Vertical(Color top, Color bottom)
    {
        var g = new Gradient();
        g.SetKeys([new(bottom, 0f), new(top, 1f)], [new(bottom.A, 0f), new(top.A, 1f)]);
        return g;
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        return c with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        var k = colorKeys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return Color.Lerp(k[i - 1].Color, k[i].Color, span <= 1e-9f ? 1f : (t - k[i - 1].Time) / span);
            }
        return k[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        if (t <= k[0].Time) return k[0].Alpha;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float f = span <= 1e-9f ? 1f : (t - k[i - 1].Time) / span;
                return k[i - 1].Alpha + (k[i].Alpha - k[i - 1].Alpha) * f;
            }
        return k[^1].Alpha;
    }

    public Gradient Clone()
    {
        var g = new Gradient();
        g.SetKeys(colorKeys, alphaKeys);
        return g;
    }
}

public readonly record struct GradientColorKey(Color Color, float Time);
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// The sky-gradient camera component: a camera that clears to <see cref="CameraClear.Sky"/>
/// paints this vertical gradient behind everything it draws (time 0 at the bottom of its view,
/// 1 at the top).
/// </summary>
public sealed class SkyGradient : Component
{
    public Gradient Gradient = Gradient.Vertical(new Color(0.36f, 0.6f, 0.98f), new Color(0.93f, 0.95f, 1f));

    /// <summary>Gives the camera a two-colour sky (makes a new gradient, so shared ones stay untouched).</summary>
    public void SetColors(Color top, Color bottom) => Gradient = Gradient.Vertical(top, bottom);
}

/// <summary>Everything of one engine that the App draws: settings and the live render components.</summary>
public sealed class RenderWorld
{
    public RenderSettings Settings { get; } = new();

    internal readonly RenderList<Camera> cameraList = new();
    internal readonly RenderList<Renderer> rendererList = new();
    internal readonly RenderList<Canvas> canvasList = new();
    internal readonly RenderList<ParticleBurst> particleList = new();
    internal readonly RenderList<LineRenderer> lineList = new();

    /// <summary>Live (active and enabled) components of each kind; the order is not meaningful.</summary>
    public IReadOnlyList<Camera> Cameras => cameraList.Items;
    public IReadOnlyList<Renderer> Renderers => rendererList.Items;
    public IReadOnlyList<Canvas> Canvases => canvasList.Items;
    public IReadOnlyList<ParticleBurst> Particles => particleList.Items;
    public IReadOnlyList<LineRenderer> Lines => lineList.Items;

    public static RenderWorld Of(Engine engine) => engine.renderWorld ??= new RenderWorld();
}

/// <summary>A list with O(1) removal for components that keep their own index.</summary>
internal sealed class RenderList<T> where T : class, IRenderListed
{
    public readonly List<T> Items = new();

    public void Add(T item)
    {
        if (item.ListIndex >= 0) return;
        item.ListIndex = Items.Count;
        Items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.ListIndex;
        if (i < 0 || i >= Items.Count || !ReferenceEquals(Items[i], item)) return;
        int last = Items.Count - 1;
        if (i != last)
        {
            Items[i] = Items[last];
            Items[i].ListIndex = i;
        }
        Items.RemoveAt(last);
        item.ListIndex = -1;
    }
}

internal interface IRenderListed
{
    int ListIndex { get; set; }
}

public static class EngineRenderExtensions
{
    extension(Engine engine)
    {
        /// <summary>The scene's fog, ambient, light and default sky.</summary>
        public RenderSettings RenderSettings => RenderWorld.Of(engine).Settings;

        /// <summary>The live cameras, renderers, canvases, bursts and lines the App draws.</summary>
        public RenderWorld RenderWorld => RenderWorld.Of(engine);
    }
}
