/*
 * Draws what one camera sees, in a fixed order: clear, opaque mesh parts as the renderer list is
 * walked, shadows, plain particles, the sorted blended draws, lines, additive particles, then
 * canvases standing in the world. Blended draws are collected during the opaque walk and drawn
 * afterwards, so they can be tested against finished depth. GL state is global, so DrawCamera sets
 * viewport, scissor, matrices, depth and culling at the start and puts them back at the end. While
 * a DrawLog is current, it is told of clears, uniforms and state alongside.
 */
using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;

namespace TumbleRun.App;

internal sealed unsafe partial class SceneRenderer
{
    // ---------------------------------------------------------------- one camera

    /// <summary>Draws one camera into the viewport (x, y from the bottom of the framebuffer).</summary>
    private void DrawCamera(RenderWorld world, Camera cam, int x, int y, int w, int h, int framebufferWidth, int framebufferHeight)
    {
        // Leaves before any state changes; a zero height would also make the aspect a division by
        // zero.
        if (w <= 0 || h <= 0) return;
        Stats.Cameras++;
        // raylib batches its draws, so pending ones must go out under the old viewport and
        // matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        // A GL clear ignores the viewport but obeys the scissor, which keeps this camera's clear
        // inside its own rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        DrawLog.Current?.Camera(x, y, w, h);
        Clear(cam);

        float aspect = w / (float)h;
        var proj = cam.Projection(aspect);
        var view = cam.WorldToCameraMatrix;
        camPos = cam.Transform.Position;
        camForward = cam.Transform.Forward;
        // Only the projection is pushed for later; the model-view is overwritten and ends as
        // identity.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Draw2D.Rl(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Draw2D.Rl(view));

        var fog = settings.FogColor;
        shaders.SetScene(settings.LightDirection, lightScaled, settings.AmbientLight, camPos, fog, settings.Fog, settings.FogStart, settings.FogEnd);
        DrawLog.Current?.Uniforms(SceneAgain(settings, lightScaled, camPos));
        Rlgl.EnableDepthTest();
        if (DrawLog.Current is { } log) log.DepthTest = true;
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
                // Tested before the cache is asked, so a mesh out of view is not uploaded for this
                // camera.
                if (!frustum.Visible(wb)) { Stats.Culled++; continue; }
                var gm = gpu.Mesh(mesh);
                for (int s = 0; s < gm.Parts.Length; s++)
                {
                    var mat = mr.GetSharedMaterial(s) ?? defaultMaterial;
                    // Squared distance orders as true distance does (3 and 4 become 9 and 16) and
                    // saves a root.
                    if (mat.IsBlended)
                        blended.Add(new Blend { Renderer = r, SubMesh = s, Model = model, Order = r.SortingOrder, Queue = mat.RenderQueue, Distance = Vector3.DistanceSquared(wb.Center, camPos) });
                    else DrawPart(gm.Parts[s], mat, model);
                }
            }
            else
            {
                var wb = r.WorldBounds;
                if (!frustum.Visible(wb)) { Stats.Culled++; continue; }
                // Anything that is not a mesh waits for the blended pass; -1 says it has no
                // sub-mesh.
                blended.Add(new Blend { Renderer = r, SubMesh = -1, Model = model, Order = r.SortingOrder, Distance = Vector3.DistanceSquared(wb.Center, camPos) });
            }
        }

        DrawShadows(cam);
        DrawParticles(world, cam, additive: false);

        // Sorts the list's own storage; the sort is not stable, so entries that compare equal may
        // come out in either order.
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
        // The loop above sets this only when it had something to draw.
        SetDepthWrite(false);
        DrawLines(world, cam);
        DrawParticles(world, cam, additive: true);

        // Interface canvases that stand in this camera's world.
        var canvases = world.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Mode == CanvasMode.Overlay) continue;
            // A camera-mode canvas shows only in its own camera; other canvases go by layer.
            if (c.Mode == CanvasMode.Camera ? c.Camera != cam : !cam.Sees(c.SceneObject.Layer)) continue;
            // Must come before the canvas's matrix is read for drawing.
            c.AlignToCamera();
            SetCulling(false);
            DrawCanvas(c, c.Transform.LocalToWorldMatrix);
        }

        // Flushes what is still batched before the state it needs is undone.
        Rlgl.DrawRenderBatchActive();
        // A depth clear obeys the depth mask, so writes must be on again for the next camera's
        // clear.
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
        if (DrawLog.Current is { } after)
        {
            // Set first, because EndCamera copies the flag into its entry.
            after.DepthTest = false;
            after.EndCamera(framebufferWidth, framebufferHeight);
        }
    }

    /// <summary>
    /// The position is passed by value, since camPos changes with the next camera; the settings are
    /// read when the action runs.
    /// </summary>
    private Action SceneAgain(RenderSettings s, PColor light, Vector3 at) =>
        () => shaders.SetScene(s.LightDirection, light, s.AmbientLight, at, s.FogColor, s.Fog, s.FogStart, s.FogEnd);

    private void Clear(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor:
                var c = Draw2D.ToRaylib(cam.BackgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
                DrawLog.Current?.Clear(c);
                break;
            case CameraClear.DepthOnly:
                ClearDepth();
                break;
            case CameraClear.Sky:
                ClearDepth();
                // The camera's own gradient wins over the scene's. Colour is not cleared, so
                // pixels the sky leaves uncovered keep their old contents.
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
        DrawLog.Current?.Clear(default, colour: false);
    }
}
