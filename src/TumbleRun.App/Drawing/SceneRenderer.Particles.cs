using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    private void DrawParticles(RenderWorld world, Camera cam, bool additive)
    {
        var bursts = world.Particles;
        var lightDir = settings.LightDirection;
        var ambient = settings.AmbientLight;
        bool begun = false;
        for (int i = 0; i < bursts.Count; i++)
        {
            var pb = bursts[i];
            if (pb.Additive != additive || pb.AliveCount == 0 || !cam.Sees(pb.SceneObject.Layer)) continue;
            if (!begun)
            {
                SetCulling(false);
                SetDepthWrite(!additive);
                if (additive) Rlgl.SetBlendMode(BlendMode.Additive);
                if (DrawLog.Current is { } log) log.Additive = additive;
                Draw2D.BeginQuads(Rlgl.GetTextureIdDefault());
                begun = true;
            }
            var parts = pb.AliveSpan;
            for (int k = 0; k < parts.Length; k++)
            {
                ref readonly var p = ref parts[k];
                float life = p.Progress;
                Stats.Particles++;
                if (pb.Preset == ParticlePreset.Sparks || additive)
                {
                    // A streak along the velocity, facing the camera, fading out.
                    var tail = p.Position - p.Velocity * 0.045f;
                    var dir = p.Position - tail;
                    var side = Vector3.Cross(dir, camPos - p.Position);
                    side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * p.Size : Vector3.UnitX * p.Size;
                    var c = Draw2D.ToRaylib(PColor.Lerp(PColor.White, p.Color, MathF.Min(1f, life * 3f)) with { A = p.Color.A * (1f - life * life) });
                    var ct = new RColor(c.R, c.G, c.B, (byte)0);
                    V(tail, ct); V(p.Position - side, c); V(p.Position + dir * 0.15f, c); V(p.Position + side, c);
                    continue;
                }
                var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(p.Axis + new Vector3(1e-4f, 0, 0)), p.Angle);
                var u = Vector3.Transform(Vector3.UnitX, q);
                var v = Vector3.Transform(Vector3.UnitY, q);
                float alpha = life > 0.75f ? (1f - life) / 0.25f : 1f;
                if (pb.Preset == ParticlePreset.Confetti)
                {
                    var n = Vector3.Cross(u, v);
                    float d = MathF.Abs(Vector3.Dot(n, -lightDir));
                    var lit = Lit(p.Color, ambient, d);
                    var c = Draw2D.ToRaylib(Fogged(lit, p.Position) with { A = p.Color.A * alpha });
                    var hu = u * p.Size;
                    var hv = v * (p.Size * 0.6f);
                    V(p.Position - hu - hv, c); V(p.Position + hu - hv, c); V(p.Position + hu + hv, c); V(p.Position - hu + hv, c);
                }
                else
                {
                    // Debris: a small tumbling cube, shrinking at the end of its life.
                    float s = p.Size * 0.5f * (life > 0.8f ? (1f - life) / 0.2f : 1f);
                    var w = Vector3.Cross(u, v);
                    for (int f = 0; f < 6; f++)
                    {
                        var axis = (f >> 1) switch { 0 => u, 1 => v, _ => w };
                        var n = (f & 1) == 0 ? axis : -axis;
                        var t1 = (f >> 1) switch { 0 => v, 1 => w, _ => u };
                        var t2 = Vector3.Cross(n, t1);
                        var lit = Lit(p.Color, ambient, MathF.Max(0f, Vector3.Dot(n, -lightDir)));
                        var c = Draw2D.ToRaylib(Fogged(lit, p.Position));
                        var center = p.Position + n * s;
                        var a0 = center + (t1 + t2) * s; var a1 = center + (t1 - t2) * s;
                        var a2 = center + (-t1 - t2) * s; var a3 = center + (-t1 + t2) * s;
                        V(a0, c); V(a1, c); V(a2, c); V(a3, c);
                    }
                }
            }
        }
        if (begun)
        {
            Draw2D.EndQuads();
            Rlgl.DrawRenderBatchActive();
            if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
            if (DrawLog.Current is { } log) log.Additive = false;
            SetDepthWrite(true);
        }
    }

    private PColor Lit(PColor albedo, PColor ambient, float diffuse)
    {
        // Squeezes the diffuse term into about 0.23 to 1, so faces turned from the light still
        // receive some of it on top of the ambient.
        float k = (diffuse + 0.3f) / 1.3f;
        return new PColor(
            albedo.R * (ambient.R + lightScaled.R * k),
            albedo.G * (ambient.G + lightScaled.G * k),
            albedo.B * (ambient.B + lightScaled.B * k), albedo.A);
    }
}
