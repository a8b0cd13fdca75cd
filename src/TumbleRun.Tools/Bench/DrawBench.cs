using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.Tools;

/// <summary>
/// Drawing figures, with a window: the time of one whole drawn frame of the showcase (engine
/// frame, drawing, buffer swap; vsync and the frame cap off) against a bare raylib loop drawing the
/// same meshes with the same shader and matrices, and their ratio (the cost of the platform's
/// drawing on top of raylib's). Without a display the figures are left out with a note.
/// </summary>
public static unsafe class DrawBench
{
    public const int WarmFrames = 90, Frames = 300;

    public static IEnumerable<(string name, double value)> Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("note: no display, so the drawing figures are left out (run under xvfb-run for them)");
            return [];
        }
        return Measure();
    }

    private static List<(string, double)> Measure()
    {
        var results = new List<(string, double)>();
        var options = new AppOptions();
        using var window = WindowHost.OpenWindow(options, vsync: false);
        if (window == null) return results;
        Raylib.SetTargetFPS(0);
        var picture = WindowView.Whole(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        using var engine = new Engine();
        engine.Screen.Width = picture.Width;
        engine.Screen.Height = picture.Height;
        using var renderer = new SceneRenderer(null) { Quality = (0, 100) }; // the world straight into the window, as the bare side draws it
        Showcase.Load(engine);

        var times = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < WarmFrames + Frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(engine, picture);
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            if (i >= WarmFrames)
            {
                times[i - WarmFrames] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
        }
        int meshDraws = renderer.Stats.MeshDraws;

        // One more frame, recording every mesh draw, for the bare loop to replay.
        var record = new List<(Raylib_cs.Mesh mesh, Matrix4x4 model, Raylib_cs.Color color)>();
        renderer.Record = record;
        engine.Frame(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(engine, picture);
        Raylib.EndDrawing();
        renderer.Record = null;

        var cam = Camera.Main(engine)!;
        var bare = Bare(record, cam, picture, renderer.LitMaterial);

        double mean = Mean(times), bareMean = Mean(bare);
        Array.Sort(times);
        results.Add(("draw_frame_ms_mean", mean));
        results.Add(("draw_frame_ms_p99", times[(int)(times.Length * 0.99)]));
        results.Add(("bare_raylib_frame_ms_mean", bareMean));
        results.Add(("draw_frame_ratio", bareMean > 0 ? mean / bareMean : 0));
        results.Add(("draw_mesh_calls_per_frame", meshDraws));
        results.Add(("showcase_frame_bytes_allocated", allocated / (double)Frames));
        LevelDrawBench.Measure(results, picture);
        return results;
    }

    /// <summary>The recorded meshes drawn straight through raylib: clear, one camera, DrawMesh each.</summary>
    private static double[] Bare(List<(Raylib_cs.Mesh mesh, Matrix4x4 model, Raylib_cs.Color color)> draws, Camera cam, WindowView picture, Raylib_cs.Material material)
    {
        var times = new double[Frames];
        float aspect = picture.Width / (float)picture.Height;
        var proj = Draw2D.Rl(cam.Projection(aspect));
        var view = Draw2D.Rl(cam.WorldToCameraMatrix);
        for (int i = 0; i < WarmFrames + Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 230, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(picture.X, picture.GlBottom, picture.Width, picture.Height);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(proj);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            var m = material;
            foreach (var (mesh, model, color) in draws)
            {
                m.Maps[0].Color = color;
                Raylib.DrawMesh(mesh, m, Draw2D.Rl(model));
            }
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.Viewport(0, 0, picture.WindowWidth, picture.WindowHeight);
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            if (i >= WarmFrames) times[i - WarmFrames] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        }
        return times;
    }

    private static double Mean(double[] v)
    {
        double s = 0;
        foreach (var x in v) s += x;
        return v.Length > 0 ? s / v.Length : 0;
    }
}
