using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;
using PMaterial = TumbleRun.Platform.Material;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    // ---------------------------------------------------------------- meshes

    private void DrawPart(Raylib_cs.Mesh[] part, PMaterial mat, Matrix4x4 model)
    {
        bool unlit = mat.IsUnlit;
        var rm = unlit ? shaders.Unlit : shaders.Lit;
        var color = Draw2D.ToRaylib(mat.Color);
        rm.Maps[0].Color = color;
        bool light = false, shade = false;
        if (!unlit)
        {
            if (mat.TryGetColor("_HColor", out var hc))
            {
                SetLight(new PColor(lightScaled.R * hc.R, lightScaled.G * hc.G, lightScaled.B * hc.B));
                light = true;
            }
            if (mat.TryGetColor("_SColor", out var sc))
            {
                SetAmbient(sc);
                shade = true;
            }
        }
        if (mat.DoubleSided) SetCulling(false);
        var m = Draw2D.Rl(model);
        for (int i = 0; i < part.Length; i++)
        {
            Raylib.DrawMesh(part[i], rm, m);
            Stats.MeshDraws++;
            Record?.Add((part[i], model, color));
            DrawLog.Current?.Mesh(part[i], rm, model, color);
        }
        if (mat.DoubleSided) SetCulling(true);
        if (light) SetLight(lightScaled);
        if (shade) SetAmbient(settings.AmbientLight);
    }

    // (what a recorded frame sets, its replay sets again)
    private void SetLight(PColor c)
    {
        shaders.SetLight(c);
        DrawLog.Current?.Uniforms(Again(shaders.SetLight, c));
    }

    private void SetAmbient(PColor c)
    {
        shaders.SetAmbient(c);
        DrawLog.Current?.Uniforms(Again(shaders.SetAmbient, c));
    }

    private static Action Again(Action<PColor> set, PColor c) => () => set(c);

    private static Bounds WorldBox(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Absolute values add up each local axis's reach along a world axis. A quarter turn about
        // z takes extents (1, 2, 3) to (2, 1, 3).
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex);
    }

    /// <summary>Sphere-against-planes test in camera space.</summary>
    private readonly struct Frustum
    {
        private readonly Matrix4x4 view;
        private readonly float near, far, tx, ty, ox, oy;
        private readonly bool ortho;

        public Frustum(Camera cam, float aspect, Matrix4x4 view)
        {
            this.view = view;
            near = cam.NearClip;
            far = cam.FarClip;
            ortho = cam.Orthographic;
            // The field of view is vertical; the aspect widens it sideways.
            float t = MathF.Tan(cam.FieldOfView * Euler.Deg2Rad * 0.5f);
            ty = t;
            tx = t * aspect;
            oy = cam.OrthographicSize;
            ox = oy * aspect;
        }

        public bool Visible(Bounds b)
        {
            var c = Vector3.Transform(b.Center, view);
            // The sphere encloses the box, so a box slightly outside may be kept.
            float r = b.Extents.Length();
            if (c.Z + r < near || c.Z - r > far) return false;
            if (ortho) return MathF.Abs(c.X) - r <= ox && MathF.Abs(c.Y) - r <= oy;
            // Distance to each side plane through the eye: |x| − z·tan, over the plane's normal length.
            if ((MathF.Abs(c.X) - c.Z * tx) / MathF.Sqrt(1 + tx * tx) > r) return false;
            // With z 10, tan 1 and y 12 the distance is 2 / 1.41, about 1.41: radius 1.5 is kept,
            // radius 1 is dropped.
            if ((MathF.Abs(c.Y) - c.Z * ty) / MathF.Sqrt(1 + ty * ty) > r) return false;
            return true;
        }
    }
}
