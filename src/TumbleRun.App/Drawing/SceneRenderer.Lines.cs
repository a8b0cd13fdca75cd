using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    private void DrawLines(RenderWorld world, Camera cam)
    {
        var lines = world.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // Two points are the least that make a segment, and they keep n - 1 in Ribbon above
            // zero.
            if (!cam.Sees(l.SceneObject.Layer) || l.PositionCount < 2) continue;
            SetCulling(false);
            // A soft halo under a hot core; blended, not added, so it shows on bright ground too.
            if (l.Glow) Ribbon(l, 3f, true);
            Ribbon(l, 1f, false);
        }
    }

    private void Ribbon(LineRenderer l, float widthScale, bool glow)
    {
        int n = l.PositionCount;
        Draw2D.BeginQuads(Rlgl.GetTextureIdDefault());
        for (int k = 0; k + 1 < n; k++)
        {
            var a = l.GetWorldPosition(k);
            var b = l.GetWorldPosition(k + 1);
            float ta = k / (float)(n - 1), tb = (k + 1) / (float)(n - 1);
            float wa = (l.StartWidth + (l.EndWidth - l.StartWidth) * ta) * widthScale * 0.5f;
            float wb = (l.StartWidth + (l.EndWidth - l.StartWidth) * tb) * widthScale * 0.5f;
            var dir = b - a;
            if (dir.LengthSquared() < 1e-12f) continue;
            var toCam = camPos - (a + b) * 0.5f;
            var side = Vector3.Cross(dir, toCam);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            var ca = PColor.Lerp(l.StartColor, l.EndColor, ta);
            var cb = PColor.Lerp(l.StartColor, l.EndColor, tb);
            if (glow) { ca = ca with { A = ca.A * 0.3f }; cb = cb with { A = cb.A * 0.3f }; }
            else
            {
                // A hot core: a little towards white.
                ca = PColor.Lerp(ca, PColor.White, 0.15f) with { A = ca.A };
                cb = PColor.Lerp(cb, PColor.White, 0.15f) with { A = cb.A };
            }
            var ra = Draw2D.ToRaylib(Fogged(ca, a));
            var rb = Draw2D.ToRaylib(Fogged(cb, b));
            V(a - side * wa, ra); V(a + side * wa, ra); V(b + side * wb, rb); V(b - side * wb, rb);
        }
        Draw2D.EndQuads();
    }

    private static void V(Vector3 p, RColor c)
    {
        Draw2D.Colour(c);
        Draw2D.Point(p.X, p.Y, p.Z);
    }
}
