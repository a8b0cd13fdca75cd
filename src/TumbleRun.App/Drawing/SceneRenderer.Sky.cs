using Raylib_cs;
using TumbleRun.Platform;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>The gradient over the whole viewport, in clip coordinates (time 0 at the bottom).</summary>
    private static void DrawSky(Gradient g)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        if (DrawLog.Current is { } log) log.DepthTest = log.Cull = false;
        Draw2D.BeginQuads(Rlgl.GetTextureIdDefault());
        float prevT = 0f;
        var prev = g.Evaluate(0f);
        int keys = g.ColorKeyCount;
        for (int k = 0; k <= keys; k++)
        {
            float t = k < keys ? Math.Clamp(g.GetColorKey(k).Time, 0f, 1f) : 1f;
            if (t <= prevT && k < keys) continue;
            var cur = g.Evaluate(t);
            float y0 = prevT * 2f - 1f, y1 = t * 2f - 1f;
            var a = Draw2D.ToRaylib(prev);
            var b = Draw2D.ToRaylib(cur);
            Vertex(-1, y0, a); Vertex(1, y0, a); Vertex(1, y1, b); Vertex(-1, y1, b);
            prevT = t;
            prev = cur;
        }
        Draw2D.EndQuads();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (DrawLog.Current is { } after) after.Cull = true;
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);

        static void Vertex(float x, float y, RColor c)
        {
            Draw2D.Colour(c with { A = 255 });
            Draw2D.Point(x, y, 0.999f);
        }
    }
}
