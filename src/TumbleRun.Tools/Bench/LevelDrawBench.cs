using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// The drawn frame of the real game: "Level" mid-run on a long course with its HUD, the runners,
/// the zoom camera and the particles, autoplayed (engine frame, drawing, buffer swap; no frame
/// cap). Against it, a bare raylib loop replays one recorded frame of the same work: every mesh
/// draw with the same shader and matrices, the sky as a gradient, and every textured quad
/// (pictures and glyphs) under the matrices it was drawn with. The two run interleaved in blocks,
/// so a rasteriser shared with other work slows both alike. Then the results screen gives the
/// bytes a menu frame allocates.
/// </summary>
internal static unsafe class LevelDrawBench
{
    // A long course: its position in the levels order.
    private const int Course = 18;
    private const int PlaySeconds = 8, Blocks = 8, BlockFrames = 30, MenuFrames = 180, MenuWarm = 600;
    private const float FrameSeconds = 1f / 60f;

    public static void Measure(List<(string, double)> results, WindowView picture)
    {
        Tessel.Start(TesselSettings.Offline, RemoteConfigStore.Silent());
        PublicParam.Begin(new MemorySaveStore());
        try
        {
            using var engine = new Engine(new EngineOptions { Seed = 1 });
            engine.Screen.Width = picture.Width;
            engine.Screen.Height = picture.Height;
            engine.InputSource = new Autoplayer(null, engine.Random);
            using var renderer = new SceneRenderer(null);
            engine.Scenes.Loaded += _ => renderer.Gpu.Preload(engine);
            Game.Start(engine, new GameSettings { StartLevel = Course });
            while (engine.ActiveScene.Name != Game.PlaySceneName) Frame(engine, renderer, picture);
            for (int i = 0; i < PlaySeconds * 60; i++) Frame(engine, renderer, picture);

            var game = new List<double>(Blocks * BlockFrames);
            var bare = new List<double>(Blocks * BlockFrames);
            long bytes = 0;
            for (int b = 0; b < Blocks; b++)
            {
                for (int i = 0; i < BlockFrames; i++)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    Frame(engine, renderer, picture);
                    game.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                }
                var (meshes, quads) = Record(engine, renderer, picture);
                var cam = Camera.Main(engine)!;
                for (int i = 0; i < BlockFrames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Bare(meshes, quads, cam, picture, renderer.LitMaterial);
                    bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            double gameMean = game.Average(), bareMean = bare.Average();
            game.Sort();
            results.Add(("level_draw_ms_mean", gameMean));
            results.Add(("level_draw_ms_p99", game[Math.Min(game.Count - 1, (int)(game.Count * 0.99))]));
            results.Add(("bare_level_draw_ms_mean", bareMean));
            results.Add(("level_draw_ratio", bareMean > 0 ? gameMean / bareMean : 0));
            results.Add(("draw_frame_bytes_allocated", bytes / (double)game.Count));

            results.Add(("menu_frame_bytes_allocated", MenuBytes(picture)));
        }
        finally { PublicParam.Begin(null); }
    }

    /// <summary>
    /// Bytes a frame of the results screen allocates, drawn, after its warm-up. It opens as the
    /// play scene loads (as with --screen results), so no run goes on under it.
    /// </summary>
    private static double MenuBytes(WindowView picture)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        engine.Screen.Width = picture.Width;
        engine.Screen.Height = picture.Height;
        using var renderer = new SceneRenderer(null);
        engine.Scenes.Loaded += scene =>
        {
            renderer.Gpu.Preload(engine);
            if (scene.Name != Game.PlaySceneName) return;
            var opener = new SceneObject("screen opener");
            opener.AddComponent<Results.ScreenOpener>().screen = "results";
            scene.Add(opener);
        };
        Game.Start(engine, new GameSettings { StartLevel = Course });
        while (engine.ActiveScene.Name != Game.PlaySceneName) Frame(engine, renderer, picture);
        for (int i = 0; i < MenuWarm; i++) Frame(engine, renderer, picture);
        long m0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MenuFrames; i++) Frame(engine, renderer, picture);
        return (GC.GetAllocatedBytesForCurrentThread() - m0) / (double)MenuFrames;
    }

    private static void Frame(Engine engine, SceneRenderer renderer, WindowView picture)
    {
        engine.Frame(FrameSeconds);
        Raylib.BeginDrawing();
        renderer.Draw(engine, picture);
        Raylib.EndDrawing();
    }

    /// <summary>One more frame, drawn and recorded.</summary>
    private static (List<(Raylib_cs.Mesh, Matrix4x4, Raylib_cs.Color)>, List<Draw2D.TextureDraw>) Record(Engine engine, SceneRenderer renderer, WindowView picture)
    {
        var meshes = new List<(Raylib_cs.Mesh, Matrix4x4, Raylib_cs.Color)>();
        var quads = new List<Draw2D.TextureDraw>();
        renderer.Record = meshes;
        Draw2D.Recording = quads;
        try { Frame(engine, renderer, picture); }
        finally
        {
            renderer.Record = null;
            Draw2D.Recording = null;
        }
        return (meshes, quads);
    }

    private static void Bare(List<(Raylib_cs.Mesh mesh, Matrix4x4 model, Raylib_cs.Color color)> meshes, List<Draw2D.TextureDraw> quads,
        Camera cam, WindowView picture, Raylib_cs.Material material)
    {
        float aspect = picture.Width / (float)picture.Height;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawRectangleGradientV(picture.X, picture.Y, picture.Width, picture.Height, new Raylib_cs.Color(80, 140, 230, 255), new Raylib_cs.Color(250, 250, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(picture.X, picture.GlBottom, picture.Width, picture.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Draw2D.Rl(cam.Projection(aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Draw2D.Rl(cam.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        var m = material;
        foreach (var (mesh, model, color) in meshes)
        {
            m.Maps[0].Color = color;
            Raylib.DrawMesh(mesh, m, Draw2D.Rl(model));
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = default, view = default;
        foreach (var q in quads)
        {
            // the batch is drawn only when the camera matrices change, as in the game
            if (q.Projection != projection || q.ModelView != view)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(projection = q.Projection);
                Rlgl.SetMatrixModelView(view = q.ModelView);
            }
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Draw2D.Rl(q.Transform));
            Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, Vector2.Zero, 0f, q.Tint);
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, picture.WindowWidth, picture.WindowHeight);
        Raylib.EndDrawing();
    }
}
