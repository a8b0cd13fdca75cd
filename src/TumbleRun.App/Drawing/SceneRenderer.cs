using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using Image = TumbleRun.Platform.Image;
using PColor = TumbleRun.Platform.Color;
using PMaterial = TumbleRun.Platform.Material;
using RColor = Raylib_cs.Color;
using Transform = TumbleRun.Platform.Transform;

namespace TumbleRun.App;

/// <summary>Counts of one drawn frame.</summary>
public struct FrameStats
{
    public int Cameras, MeshDraws, Culled, Sprites, Texts, Particles, UiElements;
}

/// <summary>
/// Draws an engine's render world with raylib: render-texture cameras first, then the screen
/// cameras by depth inside the letterboxed picture, then the overlay canvases. The world is
/// left-handed; each camera's projection maps its own space (x right, y up, z forward) straight
/// into OpenGL's clip space, so +x lands on the right, and since that turns the triangles' screen
/// winding over, the front faces (clockwise) are kept by culling OpenGL's "front" side instead.
/// Game maths never sees any of this. Immediate geometry (sky, lines, particles, fills) is all
/// drawn as quads, raylib's own mode for textured draws: its batch forgets a texture when the
/// drawing mode changes between draws.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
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

    public SceneRenderer(string? fontSetting)
    {
        Text = new TextDrawer(fontSetting);
        widgets = new WidgetDrawer(Text);
    }

    private readonly WidgetDrawer widgets;

    // ---------------------------------------------------------------- frame

    /// <summary>Draws the frame; the caller wraps it in BeginDrawing/EndDrawing.</summary>
    public void Draw(Engine engine, Letterbox picture)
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
            var pr = cam.PixelRect;
            DrawCamera(world, cam, (int)pr.X, (int)pr.Y, (int)MathF.Round(pr.Width), (int)MathF.Round(pr.Height), rt.Texture.Width, rt.Texture.Height);
            Raylib.EndTextureMode();
        }

        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        foreach (var cam in order)
        {
            if (cam.TargetTexture != null) continue;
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
        }
        Text.EndFrame();
    }

    private static bool Before(Camera a, Camera b)
    {
        bool at = a.TargetTexture != null, bt = b.TargetTexture != null;
        if (at != bt) return at;
        return a.Depth < b.Depth;
    }

    // ---------------------------------------------------------------- one camera

    /// <summary>Draws one camera into the viewport (x, y from the bottom of the framebuffer).</summary>
    private void DrawCamera(RenderWorld world, Camera cam, int x, int y, int w, int h, int framebufferWidth, int framebufferHeight)
    {
        if (w <= 0 || h <= 0) return;
        Stats.Cameras++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(cam);

        float aspect = w / (float)h;
        var proj = cam.Projection(aspect);
        var view = cam.WorldToCameraMatrix;
        camPos = cam.Transform.Position;
        camForward = cam.Transform.Forward;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Draw2D.Rl(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Draw2D.Rl(view));

        var fog = settings.FogColor;
        shaders.SetScene(settings.LightDirection, lightScaled, settings.AmbientLight, camPos, fog, settings.Fog, settings.FogStart, settings.FogEnd);
        Rlgl.EnableDepthTest();
        SetDepthWrite(true);
        Rlgl.SetCullFace(0); // cull GL's front (counter-clockwise): our back faces
        SetCulling(true);

        var frustum = new Frustum(cam, aspect, view);
        blended.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.Sees(r.SceneObject.Layer)) continue;
            var model = r.Transform.LocalToWorldMatrix;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                if (mesh == null || mesh.VertexCount == 0) continue;
                var wb = WorldBox(mesh.Bounds, model);
                if (!frustum.Visible(wb)) { Stats.Culled++; continue; }
                var gm = gpu.Mesh(mesh);
                for (int s = 0; s < gm.Parts.Length; s++)
                {
                    var mat = mr.GetSharedMaterial(s) ?? defaultMaterial;
                    if (mat.IsBlended)
                        blended.Add(new Blend { Renderer = r, SubMesh = s, Model = model, Order = r.SortingOrder, Queue = mat.RenderQueue, Distance = Vector3.DistanceSquared(wb.Center, camPos) });
                    else DrawPart(gm.Parts[s], mat, model);
                }
            }
            else
            {
                var wb = r.WorldBounds;
                if (!frustum.Visible(wb)) { Stats.Culled++; continue; }
                blended.Add(new Blend { Renderer = r, SubMesh = -1, Model = model, Order = r.SortingOrder, Distance = Vector3.DistanceSquared(wb.Center, camPos) });
            }
        }

        DrawParticles(world, cam, additive: false);

        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(blended).Sort(blendOrder);
        foreach (var b in blended)
        {
            switch (b.Renderer)
            {
                case MeshRenderer mr:
                    SetDepthWrite(false);
                    var gm = gpu.Mesh(mr.Mesh!);
                    DrawPart(gm.Parts[b.SubMesh], mr.GetSharedMaterial(b.SubMesh) ?? defaultMaterial, b.Model);
                    break;
                case SpriteRenderer sr:
                    SetDepthWrite(false);
                    DrawSprite(sr, b.Model);
                    break;
                case TextMesh tm:
                    SetDepthWrite(false);
                    DrawTextMesh(tm, b.Model);
                    break;
            }
        }
        SetDepthWrite(false);
        DrawLines(world, cam);
        DrawParticles(world, cam, additive: true);

        // Interface canvases that stand in this camera's world.
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Mode == CanvasMode.Overlay) continue;
            if (c.Mode == CanvasMode.Camera ? c.Camera != cam : !cam.Sees(c.SceneObject.Layer)) continue;
            c.AlignToCamera();
            SetCulling(false);
            DrawCanvas(c, c.Transform.LocalToWorldMatrix);
        }

        Rlgl.DrawRenderBatchActive();
        SetDepthWrite(true);
        SetCulling(true);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
    }

    private void Clear(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor:
                var c = Draw2D.ToRaylib(cam.BackgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                ClearDepth();
                break;
            case CameraClear.Sky:
                ClearDepth();
                var sky = cam.SceneObject.GetComponent<SkyGradient>()?.Gradient ?? settings.Sky;
                DrawSky(sky);
                break;
        }
    }

    private static void ClearDepth()
    {
        // A clear honours the colour mask, so this clears depth alone.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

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
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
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
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);

        static void Vertex(float x, float y, RColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, 255);
            Rlgl.Vertex3f(x, y, 0.999f);
        }
    }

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
                shaders.SetLight(new PColor(lightScaled.R * hc.R, lightScaled.G * hc.G, lightScaled.B * hc.B));
                light = true;
            }
            if (mat.TryGetColor("_SColor", out var sc))
            {
                shaders.SetAmbient(sc);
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
        }
        if (mat.DoubleSided) SetCulling(true);
        if (light) shaders.SetLight(lightScaled);
        if (shade) shaders.SetAmbient(settings.AmbientLight);
    }

    private static Bounds WorldBox(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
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
            float t = MathF.Tan(cam.FieldOfView * Euler.Deg2Rad * 0.5f);
            ty = t;
            tx = t * aspect;
            oy = cam.OrthographicSize;
            ox = oy * aspect;
        }

        public bool Visible(Bounds b)
        {
            var c = Vector3.Transform(b.Center, view);
            float r = b.Extents.Length();
            if (c.Z + r < near || c.Z - r > far) return false;
            if (ortho) return MathF.Abs(c.X) - r <= ox && MathF.Abs(c.Y) - r <= oy;
            // Distance to each side plane through the eye: |x| − z·tan, over the plane's normal length.
            if ((MathF.Abs(c.X) - c.Z * tx) / MathF.Sqrt(1 + tx * tx) > r) return false;
            if ((MathF.Abs(c.Y) - c.Z * ty) / MathF.Sqrt(1 + ty * ty) > r) return false;
            return true;
        }
    }

    // ---------------------------------------------------------------- flat things in the world

    private PColor Fogged(PColor c, Vector3 at)
    {
        float f = settings.FogFactor(Vector3.Distance(at, camPos));
        if (f <= 0f) return c;
        var fog = settings.FogColor;
        return new PColor(c.R + (fog.R - c.R) * f, c.G + (fog.G - c.G) * f, c.B + (fog.B - c.B) * f, c.A);
    }

    private void DrawSprite(SpriteRenderer sr, Matrix4x4 model)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        SetCulling(false);
        var tex = gpu.Texture(sprite);
        var rect = sr.LocalRect;
        var tint = Fogged(sr.Color, new Vector3(model.M41, model.M42, model.M43));
        Draw2D.PushTransform(Draw2D.FlipY * model);
        var src = new Rectangle(0, 0, sr.FlipX ? -sprite.Width : sprite.Width, sr.FlipY ? -sprite.Height : sprite.Height);
        Raylib.DrawTexturePro(tex, src, Draw2D.Flipped(rect), Vector2.Zero, 0f, Draw2D.ToRaylib(tint));
        Draw2D.PopTransform();
        Stats.Sprites++;
    }

    private void DrawTextMesh(TextMesh tm, Matrix4x4 model)
    {
        var layout = tm.Layout;
        if (layout.Plain.Length == 0) return;
        SetCulling(false);
        float size = tm.CharacterSize;
        var block = Text.Measure(layout, size, tm.LineSpacing);
        var rect = new Rect(-block.X * tm.Anchor.Horizontal(), -block.Y * tm.Anchor.Vertical(), block.X, block.Y);
        var at = new Vector3(model.M41, model.M42, model.M43);
        Draw2D.PushTransform(Draw2D.FlipY * model);
        Text.Draw(layout, rect, size, 0.5f, 0.5f, tm.Alignment, tm.LineSpacing, Fogged(tm.Color, at),
            tm.Outline * size, tm.OutlineColor, Vector2.Zero, default, wrap: false);
        Draw2D.PopTransform();
        Stats.Texts++;
    }

    private void DrawLines(RenderWorld world, Camera cam)
    {
        var lines = world.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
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
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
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
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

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
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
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
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
            SetDepthWrite(true);
        }
    }

    private PColor Lit(PColor albedo, PColor ambient, float diffuse)
    {
        float k = (diffuse + 0.3f) / 1.3f;
        return new PColor(
            albedo.R * (ambient.R + lightScaled.R * k),
            albedo.G * (ambient.G + lightScaled.G * k),
            albedo.B * (ambient.B + lightScaled.B * k), albedo.A);
    }

    // ---------------------------------------------------------------- interface

    /// <summary>Draws a canvas's tree; <paramref name="canvasMatrix"/> takes canvas units to the current space.</summary>
    private void DrawCanvas(Canvas canvas, Matrix4x4 canvasMatrix)
    {
        var t = canvas.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawElement(t.GetChild(i), canvasMatrix);
    }

    private void DrawElement(Transform t, Matrix4x4 parent)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        var m = t.LocalMatrix * parent;
        var comps = obj.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r) { rt = r; break; }
        if (rt != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                Stats.UiElements++;
                var rect = rt.Rect;
                Draw2D.PushTransform(Draw2D.FlipY * m);
                switch (g)
                {
                    case Image img: DrawImage(img, rect); break;
                    case RawImage raw: DrawRawImage(raw, rect); break;
                    case UIText text:
                        Text.Draw(text.Layout, rect, text.FontSize, text.Alignment.Horizontal(), text.Alignment.Vertical(), text.Alignment.Horizontal(),
                            text.LineSpacing, text.Color, text.Outline, text.OutlineColor, text.ShadowOffset, text.ShadowColor, text.WordWrap);
                        break;
                    default: widgets.Draw(g, rect); break;
                }
                Draw2D.PopTransform();
            }
        }
        bool clipped = rt != null && widgets.BeginClip(obj, rt, m);
        for (int i = 0; i < t.ChildCount; i++) DrawElement(t.GetChild(i), m);
        if (clipped) widgets.EndClip();
    }

    private void DrawImage(Image img, Rect rect)
    {
        var tint = Draw2D.ToRaylib(img.Color);
        if (tint.A == 0) return;
        var sprite = img.Sprite;
        if (img.PreserveAspect && sprite != null && rect.Width > 0 && rect.Height > 0)
        {
            float sa = sprite.Width / (float)sprite.Height, ra = rect.Width / rect.Height;
            if (ra > sa) { float w = rect.Height * sa; rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height); }
            else { float h = rect.Width / sa; rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h); }
        }
        Texture2D tex = sprite != null ? gpu.Texture(sprite) : default;
        float tw = sprite?.Width ?? 1, th = sprite?.Height ?? 1;

        if (img.Type == ImageType.Filled)
        {
            float f = img.FillAmount;
            if (f <= 0f) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                {
                    float w = rect.Width * f;
                    bool fromRight = img.FillOrigin == 1;
                    var r = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                    if (Sliced(tex, sprite, r, tint)) return;
                    var src = new Rectangle(fromRight ? tw * (1 - f) : 0, 0, tw * f, th);
                    Quad(tex, sprite != null, src, r, tint);
                    return;
                }
                case FillMethod.Vertical:
                {
                    float h = rect.Height * f;
                    bool fromTop = img.FillOrigin == 1;
                    var r = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                    // Texture rows run down from the top.
                    if (Sliced(tex, sprite, r, tint)) return;
                    var src = new Rectangle(0, fromTop ? 0 : th * (1 - f), tw, th * f);
                    Quad(tex, sprite != null, src, r, tint);
                    return;
                }
                default:
                    Radial(tex, sprite != null, rect, f, img.FillOrigin, img.FillClockwise, tint);
                    return;
            }
        }
        if (img.Type == ImageType.Sliced && Sliced(tex, sprite, rect, tint)) return;
        Quad(tex, sprite != null, new Rectangle(0, 0, tw, th), rect, tint);
    }

    /// <summary>Nine-slice drawing for a sprite with a border: its corners keep their size. False when it has none.</summary>
    private static bool Sliced(Texture2D tex, Sprite? sprite, Rect rect, RColor tint)
    {
        if (sprite == null || sprite.Border == Vector4.Zero) return false;
        var b = sprite.Border;
        // A rectangle smaller than the border shrinks the corners with it.
        float k = MathF.Min(1f, MathF.Min(rect.Width / MathF.Max(1f, b.X + b.Z), rect.Height / MathF.Max(1f, b.Y + b.W)));
        if (k < 1f)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, sprite.Width, sprite.Height), Draw2D.Flipped(rect), Vector2.Zero, 0f, tint);
            return true;
        }
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, sprite.Width, sprite.Height),
            Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(tex, info, Draw2D.Flipped(rect), Vector2.Zero, 0f, tint);
        return true;
    }

    private static void Quad(Texture2D tex, bool textured, Rectangle src, Rect dst, RColor tint)
    {
        if (textured) Raylib.DrawTexturePro(tex, src, Draw2D.Flipped(dst), Vector2.Zero, 0f, tint);
        else Raylib.DrawRectangleRec(Draw2D.Flipped(dst), tint);
    }

    /// <summary>A radial fill as a fan from the centre, sweeping from the origin side.</summary>
    private static void Radial(Texture2D tex, bool textured, Rect rect, float fill, int origin, bool clockwise, RColor tint)
    {
        const int steps = 96;
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        if (hw <= 0 || hh <= 0) return;
        // Start directions (y up): bottom, right, top, left.
        float start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = fill * MathF.Tau * (clockwise ? -1f : 1f);
        int n = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        // Quads, as raylib's own textured draws use: a change of mode would drop the texture;
        // and a fresh batch, so that the texture lands on this draw and not on a stale one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(start);
        for (int i = 1; i <= n; i++)
        {
            var cur = Edge(start + sweep * i / n);
            Vert(c); Vert(prev); Vert(cur); Vert(cur);
            prev = cur;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float k = 1f / MathF.Max(MathF.Abs(d.X) / hw, MathF.Abs(d.Y) / hh);
            return c + d * k;
        }

        void Vert(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, 1f - (p.Y - rect.Y) / rect.Height);
            Rlgl.Vertex2f(p.X, -p.Y);
        }
    }

    private void DrawRawImage(RawImage raw, Rect rect)
    {
        var tint = Draw2D.ToRaylib(raw.Color);
        if (raw.Texture != null)
        {
            if (!gpu.HasTarget(raw.Texture)) return; // no camera has drawn into it yet
            var rt = gpu.Target(raw.Texture);
            float w = rt.Texture.Width, h = rt.Texture.Height;
            var uv = raw.UvRect;
            // Render textures are stored bottom row first: a negative height shows them upright.
            var src = new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, -uv.Height * h);
            Raylib.DrawTexturePro(rt.Texture, src, Draw2D.Flipped(rect), Vector2.Zero, 0f, tint);
        }
        else if (raw.Sprite != null)
        {
            var tex = gpu.Texture(raw.Sprite);
            var uv = raw.UvRect;
            float w = raw.Sprite.Width, h = raw.Sprite.Height;
            var src = new Rectangle(uv.X * w, (1 - uv.Y - uv.Height) * h, uv.Width * w, uv.Height * h);
            Raylib.DrawTexturePro(tex, src, Draw2D.Flipped(rect), Vector2.Zero, 0f, tint);
        }
        else Raylib.DrawRectangleRec(Draw2D.Flipped(rect), tint);
    }

    // ---------------------------------------------------------------- state

    private void SetCulling(bool on)
    {
        if (culling == on) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        culling = on;
    }

    private void SetDepthWrite(bool on)
    {
        if (depthWrite == on) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        depthWrite = on;
    }

    public void Dispose()
    {
        Text.Dispose();
        gpu.Dispose();
        shaders.Dispose();
    }
}
