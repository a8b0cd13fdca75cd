using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    // ---------------------------------------------------------------- ground shadows

    private readonly List<GroundShadow> shadows = new(128);

    /// <summary>Segments of a shadow's disc: soft enough at the sizes the runners' parts have.</summary>
    private const int ShadowSegments = 14;

    /// <summary>How far above its surface a shadow is drawn, so it never fights the surface for depth.</summary>
    private const float ShadowLift = 0.025f;

    /// <summary>
    /// Soft dark discs on the surfaces under the moving bodies, dark in the middle and clear at the
    /// rim, drawn after the opaque world and before anything blended, reading depth but not writing it.
    /// </summary>
    private void DrawShadows(Camera cam)
    {
        if (shadows.Count == 0 || cam.Orthographic) return;
        SetCulling(false);
        SetDepthWrite(false);
        Draw2D.BeginQuads(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var n = s.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(s.Normal) : Vector3.UnitY;
            var t1 = s.Major;
            var t2 = s.Minor;
            var centre = s.Point + n * ShadowLift;
            byte a = (byte)Math.Clamp((int)(s.Strength * 255f), 0, 255);
            var dark = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, a);
            var clear = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0);
            // an inner disc of full strength at 45 % of the radius, fading to nothing at the rim
            var prevIn = centre + t1 * 0.45f;
            var prevOut = centre + t1;
            for (int k = 1; k <= ShadowSegments; k++)
            {
                float ang = k * MathF.Tau / ShadowSegments;
                var dir = t1 * MathF.Cos(ang) + t2 * MathF.Sin(ang);
                var curIn = centre + dir * 0.45f;
                var curOut = centre + dir;
                V(centre, dark); V(prevIn, dark); V(curIn, dark); V(curIn, dark);
                V(prevIn, dark); V(prevOut, clear); V(curOut, clear); V(curIn, dark);
                prevIn = curIn;
                prevOut = curOut;
            }
        }
        Draw2D.EndQuads();
    }
}
