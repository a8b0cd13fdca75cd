using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;
using PMaterial = TumbleRun.Platform.Material;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>Counts of one drawn frame.</summary>
public struct FrameStats
{
    public int Cameras, MeshDraws, Culled, Sprites, Texts, Particles, UiElements;
}

/// <summary>
/// Draws an engine's render world with raylib: render-texture cameras first, then the screen
/// cameras by depth inside the view, then the overlay canvases. The world is
/// left-handed; each camera's projection maps its own space (x right, y up, z forward) straight
/// into OpenGL's clip space, so +x lands on the right, and since that turns the triangles' screen
/// winding over, the front faces (clockwise) are kept by culling OpenGL's "front" side instead.
/// Game maths never sees any of this. Immediate geometry (sky, lines, particles, fills) is all
/// drawn as quads, raylib's own mode for textured draws: its batch forgets a texture when the
/// drawing mode changes between draws.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GpuCache gpu = new();
    private readonly Shaders shaders = new();
    private readonly PMaterial defaultMaterial = new("Default");
    private readonly List<Camera> order = new();
    private readonly List<Canvas> overlays = new();
    private readonly List<Blend> blended = new();
    private static readonly Comparison<Blend> blendOrder = new BlendOrder().Compare;

    private RenderSettings settings = new();
    private Vector3 camPos, camForward;
    private bool culling = true, depthWrite = true;
    private PColor lightScaled;

    public TextDrawer Text { get; }

    /// <summary>Soft shadows under the moving bodies.</summary>
    public bool Shadows { get; set; } = true;

    private readonly WorldTarget worldTarget = new();

    /// <summary>Samples a pixel (0, 2, 4) and the world's scale in per cent to draw the next frames at.</summary>
    public (int samples, int scale) Quality { get; set; } = (4, 100);

    /// <summary>The quality the world really is drawn at (the samples the driver gave).</summary>
    public (int antiAliasing, int scale) QualityShown =>
        (Quality.samples == 0 || worldTarget.Width == 0 ? Quality.samples : worldTarget.Samples, Quality.scale);
    public FrameStats Stats;
    internal GpuCache Gpu => gpu;
    internal Raylib_cs.Material LitMaterial => shaders.Lit;

    /// <summary>When set, every mesh draw is also written here (the bare-raylib benchmark replays it).</summary>
    internal List<(Raylib_cs.Mesh mesh, Matrix4x4 model, RColor color)>? Record;

    private struct Blend
    {
        public float Distance;
        public int Order, Queue;
        public Renderer Renderer;
        public int SubMesh;
        public Matrix4x4 Model;
    }

    private sealed class BlendOrder : IComparer<Blend>
    {
        public int Compare(Blend a, Blend b)
        {
            int c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            return b.Distance.CompareTo(a.Distance); // far first
        }
    }

    public SceneRenderer(string? fontSetting, string? cacheFolder = null, Task<(string? Path, TextDrawer.FontImage? Image)>? fontAhead = null)
    {
        Text = new TextDrawer(fontSetting, cacheFolder, fontAhead);
        widgets = new WidgetDrawer(Text);
    }

    private readonly WidgetDrawer widgets;

    // ---------------------------------------------------------------- frame

    /// <summary>Draws the frame; the caller wraps it in BeginDrawing/EndDrawing.</summary>
    public void Draw(Engine engine, WindowView picture)
    {
        gpu.BeginFrame();
        widgets.BeginFrame(picture);
        Stats = default;
        var world = engine.RenderWorld;
        settings = world.Settings;
        lightScaled = settings.LightColor with
        {
            R = settings.LightColor.R * settings.LightIntensity,
            G = settings.LightColor.G * settings.LightIntensity,
            B = settings.LightColor.B * settings.LightIntensity,
        };

        if (Shadows) engine.Physics.CollectShadows(shadows);
        else shadows.Clear();

        order.Clear();
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++) order.Add(cams[i]);
        // Insertion sort keeps equal depths in a steady order and allocates nothing.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && Before(c, order[j])) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }

        foreach (var cam in order)
        {
            if (cam.TargetTexture == null) continue;
            var rt = gpu.Target(cam.TargetTexture);
            Raylib.BeginTextureMode(rt);
            DrawLog.Current?.BeginTarget(rt);
            var pr = cam.PixelRect;
            DrawCamera(world, cam, (int)pr.X, (int)pr.Y, (int)MathF.Round(pr.Width), (int)MathF.Round(pr.Height), rt.Texture.Width, rt.Texture.Height);
            Raylib.EndTextureMode();
            DrawLog.Current?.EndTarget();
        }

        // The world at the chosen quality: into a target of its own, then stretched over the view;
        // the interface's cameras (orthographic) draw over it at the window's own resolution.
        var (samples, scale) = Quality;
        bool aside = samples > 0 || scale < 100;
        // A software rasteriser pays for every pixel a clear writes: where the stretched world
        // covers the whole window opaquely there is nothing to clear (the interface's cameras
        // clear the depth they use).
        if (!aside || !picture.Covers)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            DrawLog.Current?.Clear(new RColor(0, 0, 0, 255));
        }
        if (aside)
        {
            float k = scale / 100f;
            worldTarget.Ensure((int)MathF.Round(picture.Width * k), (int)MathF.Round(picture.Height * k), samples);
            worldTarget.Begin();
            Rlgl.Viewport(0, 0, worldTarget.Width, worldTarget.Height);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            float sx = worldTarget.Width / (float)picture.Width, sy = worldTarget.Height / (float)picture.Height;
            foreach (var cam in order)
            {
                if (cam.TargetTexture != null || cam.Orthographic) continue;
                var pr = cam.PixelRect;
                DrawCamera(world, cam, (int)(pr.X * sx), (int)(pr.Y * sy), (int)MathF.Round(pr.Width * sx), (int)MathF.Round(pr.Height * sy), worldTarget.Width, worldTarget.Height);
            }
            worldTarget.End();
            Rlgl.Viewport(0, 0, picture.WindowWidth, picture.WindowHeight);
            var tex = worldTarget.Texture;
            // render textures are stored bottom row first: a negative height shows them upright;
            // copied, not blended: the world is opaque, and blending would read every pixel back
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(picture.X, picture.Y, picture.Width, picture.Height), System.Numerics.Vector2.Zero, 0f, RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        foreach (var cam in order)
        {
            if (cam.TargetTexture != null || (aside && !cam.Orthographic)) continue;
            var pr = cam.PixelRect;
            DrawCamera(world, cam, picture.X + (int)pr.X, picture.GlBottom + (int)pr.Y, (int)MathF.Round(pr.Width), (int)MathF.Round(pr.Height), picture.WindowWidth, picture.WindowHeight);
        }

        overlays.Clear();
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].Mode == CanvasMode.Overlay) overlays.Add(canvases[i]);
        for (int i = 1; i < overlays.Count; i++)
        {
            var c = overlays[i];
            int j = i - 1;
            while (j >= 0 && overlays[j].SortOrder > c.SortOrder) { overlays[j + 1] = overlays[j]; j--; }
            overlays[j + 1] = c;
        }
        if (overlays.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(picture.X, picture.GlBottom, picture.Width, picture.Height);
            Rlgl.DisableBackfaceCulling();
            if (DrawLog.Current is { } log)
            {
                log.Cull = false;
                log.Scissor(picture.X, picture.GlBottom, picture.Width, picture.Height);
            }
            widgets.Overlay = true;
            foreach (var canvas in overlays)
            {
                float s = canvas.ScaleFactor;
                var m = Matrix4x4.CreateScale(s, -s, 1f) * Matrix4x4.CreateTranslation(picture.X + picture.Width * 0.5f, picture.Y + picture.Height * 0.5f, 0f);
                DrawCanvas(canvas, m);
            }
            widgets.Overlay = false;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.EnableBackfaceCulling();
            if (DrawLog.Current is { } after)
            {
                after.EndScissor();
                after.Cull = true;
            }
        }
        Text.EndFrame();
    }

    private static bool Before(Camera a, Camera b)
    {
        bool at = a.TargetTexture != null, bt = b.TargetTexture != null;
        if (at != bt) return at;
        return a.Depth < b.Depth;
    }

    public void Dispose()
    {
        Text.Dispose();
        worldTarget.Dispose();
        gpu.Dispose();
        shaders.Dispose();
    }
}
