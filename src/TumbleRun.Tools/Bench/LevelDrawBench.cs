using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// The drawn frame of the real game: "Level" mid-run on a long course with its HUD, the runners,
/// the zoom camera and the particles, autoplayed (engine frame, drawing, buffer swap; no frame
/// cap). Against it, a bare raylib loop replays one recorded frame of the same work, draw for
/// draw in the game's order (see <see cref="DrawLog"/>): the zoom's render-target pass, the
/// clears and the sky, every mesh with its shader and matrices, the ribbons and particles, the
/// pictures, glyphs, nine-patches and fills, under the same matrices and state. The two run interleaved in blocks,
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
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        PublicParam.Of(engine).Begin(new MemorySaveStore());
        engine.Screen.Width = picture.Width;
        engine.Screen.Height = picture.Height;
        engine.InputSource = new Autoplayer(null, engine.Random);
        using var renderer = new SceneRenderer(null) { Quality = (0, 100) }; // the world straight into the window, as the bare side draws it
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
            var log = Record(engine, renderer, picture);
            for (int i = 0; i < BlockFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Bare(log, picture);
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

    /// <summary>
    /// Bytes a frame of the results screen allocates, drawn, after its warm-up. It opens as the
    /// play scene loads (as with --screen results), so no run goes on under it.
    /// </summary>
    private static double MenuBytes(WindowView picture)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        PublicParam.Of(engine).Begin(new MemorySaveStore());
        engine.Screen.Width = picture.Width;
        engine.Screen.Height = picture.Height;
        using var renderer = new SceneRenderer(null) { Quality = (0, 100) }; // the world straight into the window, as the bare side draws it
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
    private static DrawLog Record(Engine engine, SceneRenderer renderer, WindowView picture)
    {
        var log = new DrawLog();
        DrawLog.Current = log;
        try { Frame(engine, renderer, picture); }
        finally { DrawLog.Current = null; }
        return log;
    }

    /// <summary>The recorded frame on bare raylib: the same draws, in the same order, under the same matrices and state.</summary>
    private static void Bare(DrawLog log, WindowView picture)
    {
        Raylib.BeginDrawing();
        bool depthTest = false, depthWrite = true, cull = true, additive = false;
        Matrix4x4 projection = default, view = default;
        var ops = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(log.Ops);
        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(log.Vertices);
        for (int i = 0; i < ops.Length; i++)
        {
            ref readonly var op = ref ops[i];
            switch (op.Kind)
            {
                case DrawLog.Kind.Uniforms:
                    Rlgl.DrawRenderBatchActive();
                    op.Set!();
                    continue;
                case DrawLog.Kind.Clear:
                    Rlgl.DrawRenderBatchActive();
                    if (!op.ClearColour) Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearColor(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                    Rlgl.ClearScreenBuffers();
                    if (!op.ClearColour) Rlgl.ColorMask(true, true, true, true);
                    continue;
                case DrawLog.Kind.BeginTarget:
                    Raylib.BeginTextureMode(op.Target);
                    projection = view = default;
                    continue;
                case DrawLog.Kind.EndTarget:
                    Raylib.EndTextureMode();
                    projection = view = default;
                    continue;
                case DrawLog.Kind.Camera:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Viewport(op.X, op.Y, op.W, op.H);
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(op.X, op.Y, op.W, op.H);
                    Rlgl.SetCullFace(0);
                    continue;
                case DrawLog.Kind.EndCamera:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetCullFace(1);
                    Rlgl.DisableScissorTest();
                    Rlgl.Viewport(0, 0, op.W, op.H);
                    continue;
                case DrawLog.Kind.Scissor:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(op.X, op.Y, op.W, op.H);
                    continue;
                case DrawLog.Kind.EndScissor:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                    continue;
            }
            if (op.DepthTest != depthTest || op.DepthWrite != depthWrite || op.Cull != cull || op.Additive != additive)
            {
                Rlgl.DrawRenderBatchActive();
                if (op.DepthTest != depthTest) { if (op.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest(); }
                if (op.DepthWrite != depthWrite) { if (op.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); }
                if (op.Cull != cull) { if (op.Cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); }
                if (op.Additive != additive) Rlgl.SetBlendMode(op.Additive ? BlendMode.Additive : BlendMode.Alpha);
                (depthTest, depthWrite, cull, additive) = (op.DepthTest, op.DepthWrite, op.Cull, op.Additive);
            }
            // the batch is drawn only when the matrices change, as in the game
            if (op.Projection != projection || op.ModelView != view)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetMatrixProjection(projection = op.Projection);
                Rlgl.SetMatrixModelView(view = op.ModelView);
            }
            if (op.Kind == DrawLog.Kind.Mesh)
            {
                var m = op.Material;
                m.Maps[0].Color = op.Color;
                Raylib.DrawMesh(op.Mesh, m, Draw2D.Rl(op.Transform));
                continue;
            }
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Draw2D.Rl(op.Transform));
            switch (op.Kind)
            {
                case DrawLog.Kind.Texture: Raylib.DrawTexturePro(op.Texture, op.Source, op.Dest, Vector2.Zero, 0f, op.Color); break;
                case DrawLog.Kind.NPatch: Raylib.DrawTextureNPatch(op.Texture, op.Patch, op.Dest, Vector2.Zero, 0f, op.Color); break;
                case DrawLog.Kind.Rect: Raylib.DrawRectangleRec(op.Dest, op.Color); break;
                case DrawLog.Kind.Quads:
                    Rlgl.SetTexture(op.TextureId);
                    Rlgl.Begin(DrawMode.Quads);
                    for (int v = op.First; v < op.First + op.Count; v++)
                    {
                        ref readonly var p = ref vertices[v];
                        Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                        Rlgl.TexCoord2f(p.Uv.X, p.Uv.Y);
                        if (float.IsNaN(p.Position.Z)) Rlgl.Vertex2f(p.Position.X, p.Position.Y);
                        else Rlgl.Vertex3f(p.Position.X, p.Position.Y, p.Position.Z);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
            }
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        if (depthTest) Rlgl.DisableDepthTest();
        if (!depthWrite) Rlgl.EnableDepthMask();
        if (!cull) Rlgl.EnableBackfaceCulling();
        if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Viewport(0, 0, picture.WindowWidth, picture.WindowHeight);
        Raylib.EndDrawing();
    }
}
