/*
 * Owns an off-screen picture whose life runs Ensure, then Begin, the world's draws and End, after
 * which Texture holds the finished frame. Ensure builds a raylib render texture and, when samples
 * are wanted, a second framebuffer with multisampled colour and depth. Begin picks whichever of
 * the two exists, and End copies the multisampled one into the texture. The OpenGL function table
 * is static, looked up on the first request for samples and shared by later targets. These calls
 * need the window's OpenGL context to be current.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// Where the world is drawn when the drawing quality asks for anti-aliasing or a smaller picture:
/// a multisampled framebuffer of the view's size times the render scale, resolved into a texture
/// that is then stretched over the view (the interface is drawn after it, at the window's own
/// resolution). Without samples the world draws into the texture directly. The multisampled
/// buffers come from OpenGL itself (raylib makes none); where they cannot be had, the world is
/// drawn without anti-aliasing.
/// </summary>
internal sealed unsafe partial class WorldTarget : IDisposable
{
    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const int GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlFramebufferComplete = 0x8CD5;
    private const int GlRgba8 = 0x8058, GlDepthComponent24 = 0x81A6, GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    /// <summary>
    /// Found or not, the outcome of the one lookup is kept: glTried with a null gl means it failed
    /// and is not repeated.
    /// </summary>
    private static Gl? gl;
    private static bool glTried;

    private RenderTexture2D resolved;
    /// <summary>
    /// Zero means no multisampled buffers. A nonzero msFbo implies gl is set, which Begin and End
    /// rely on when they use gl without a check.
    /// </summary>
    private uint msFbo, msColour, msDepth;
    /// <summary>
    /// The count asked for, not the count obtained. After a refused request for 8 it stays 8 while
    /// Samples gives 0, so Ensure with the same arguments returns early instead of trying again
    /// each time.
    /// </summary>
    private int samples;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The samples the target really has (0 where the driver gives none).</summary>
    public int Samples => msFbo != 0 ? samples : 0;

    /// <summary>
    /// With multisampling this changes only at End. Ensure may unload it, so fetch it again after
    /// each Ensure rather than keeping a copy.
    /// </summary>
    public Texture2D Texture => resolved.Texture;

    /// <summary>Makes the target <paramref name="w"/> × <paramref name="h"/> with <paramref name="wantSamples"/> samples, remaking it only when that changed.</summary>
    public void Ensure(int w, int h, int wantSamples)
    {
        // A view with no area still gets a picture: 0 × 720 becomes 1 × 720.
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == Width && h == Height && wantSamples == samples && resolved.Id != 0) return;
        // Must come before the new size is stored, because Release sets Width and Height to zero.
        Release();
        Width = w;
        Height = h;
        samples = wantSamples;
        resolved = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
        // With no samples wanted the OpenGL lookup is not even attempted.
        if (wantSamples > 0 && Functions() is { } f) MakeMultisampled(f, w, h, wantSamples);
    }

    /// <summary>Draws go into the target from here (the caller sets the viewport).</summary>
    public void Begin()
    {
        // raylib queues its draws; those queued so far belong to the previous framebuffer and must
        // be sent before the binding changes.
        Rlgl.DrawRenderBatchActive();
        if (msFbo != 0) gl!.BindFramebuffer(GlFramebuffer, msFbo);
        else Rlgl.EnableFramebuffer(resolved.Id);
    }

    /// <summary>Back to the window; a multisampled picture is resolved into the texture.</summary>
    public void End()
    {
        // Sends the world's last queued draws into the target; otherwise they would miss the copy
        // below and land in the window.
        Rlgl.DrawRenderBatchActive();
        if (msFbo != 0)
        {
            var f = gl!;
            f.BindFramebuffer(GlReadFramebuffer, msFbo);
            f.BindFramebuffer(GlDrawFramebuffer, resolved.Id);
            // Source and destination rectangles are the same size, as OpenGL requires when
            // resolving samples. Only colour is copied, so the texture's depth does not hold the
            // world's.
            f.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
            f.BindFramebuffer(GlFramebuffer, 0);
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Leaves msFbo set on success and zero on failure; the resolved texture must already exist,
    /// since it is the fallback.
    /// </summary>
    private void MakeMultisampled(Gl f, int w, int h, int n)
    {
        uint fbo, colour, depth;
        f.GenFramebuffers(1, &fbo);
        f.GenRenderbuffers(1, &colour);
        f.GenRenderbuffers(1, &depth);
        f.BindRenderbuffer(GlRenderbuffer, colour);
        f.RenderbufferStorageMultisample(GlRenderbuffer, n, GlRgba8, w, h);
        f.BindRenderbuffer(GlRenderbuffer, depth);
        // Depth takes the same sample count as colour; a mismatch would make the framebuffer
        // incomplete.
        f.RenderbufferStorageMultisample(GlRenderbuffer, n, GlDepthComponent24, w, h);
        f.BindRenderbuffer(GlRenderbuffer, 0);
        f.BindFramebuffer(GlFramebuffer, fbo);
        f.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, colour);
        f.FramebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        bool complete = f.CheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        f.BindFramebuffer(GlFramebuffer, 0);
        (msFbo, msColour, msDepth) = (fbo, colour, depth);
        // The handles are already in the fields, so ReleaseMultisampled can delete them, and the
        // zeroed msFbo then sends Begin and End to the plain texture.
        if (!complete)
        {
            Log.Warning($"the driver gives no {n}x anti-aliased picture; the world is drawn without anti-aliasing");
            ReleaseMultisampled();
        }
    }

    private void ReleaseMultisampled()
    {
        if (msFbo == 0 || gl == null) return;
        uint fbo = msFbo, colour = msColour, depth = msDepth;
        gl.DeleteFramebuffers(1, &fbo);
        gl.DeleteRenderbuffers(1, &colour);
        gl.DeleteRenderbuffers(1, &depth);
        msFbo = msColour = msDepth = 0;
    }

    private void Release()
    {
        ReleaseMultisampled();
        if (resolved.Id != 0) Raylib.UnloadRenderTexture(resolved);
        resolved = default;
        // Ensure clamps sizes to at least 1, so a zero size cannot match and the next call
        // rebuilds.
        Width = Height = 0;
    }

    public void Dispose() => Release();

    // ---------------------------------------------------------------- OpenGL entry points raylib does not bind

    private static Gl? Functions()
    {
        if (glTried) return gl;
        // Set before the attempt, so a failure at any later step is remembered too.
        glTried = true;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) || !NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var getProc))
                return null;
            var get = (delegate* unmanaged<byte*, IntPtr>)getProc;
            IntPtr P(string name)
            {
                // The native lookup reads a C string, hence the closing zero byte; the array is
                // pinned only for the length of the call.
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* b = bytes) return get(b);
            }
            var g = new Gl(P);
            // All or nothing: one missing function discards the table, so its users need no null
            // checks of their own.
            gl = g.Complete ? g : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            gl = null;
        }
        if (gl == null) Log.Warning("OpenGL's multisampled buffers are not to be had here; the world is drawn without anti-aliasing");
        return gl;
    }

    private sealed class Gl
    {
        /// <summary>
        /// Each signature must match OpenGL's own parameters exactly, since the compiler cannot
        /// check a call through a raw address.
        /// </summary>
        public readonly delegate* unmanaged<int, uint*, void> GenFramebuffers, GenRenderbuffers, DeleteFramebuffers, DeleteRenderbuffers;
        public readonly delegate* unmanaged<int, uint, void> BindFramebuffer, BindRenderbuffer;
        public readonly delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public readonly delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public readonly delegate* unmanaged<int, int> CheckFramebufferStatus;
        public readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;

        public Gl(Func<string, IntPtr> p)
        {
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)p("glGenFramebuffers");
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)p("glGenRenderbuffers");
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)p("glDeleteFramebuffers");
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)p("glDeleteRenderbuffers");
            BindFramebuffer = (delegate* unmanaged<int, uint, void>)p("glBindFramebuffer");
            BindRenderbuffer = (delegate* unmanaged<int, uint, void>)p("glBindRenderbuffer");
            RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)p("glRenderbufferStorageMultisample");
            FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)p("glFramebufferRenderbuffer");
            CheckFramebufferStatus = (delegate* unmanaged<int, int>)p("glCheckFramebufferStatus");
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)p("glBlitFramebuffer");
        }

        public bool Complete =>
            GenFramebuffers != null && GenRenderbuffers != null && DeleteFramebuffers != null && DeleteRenderbuffers != null
            && BindFramebuffer != null && BindRenderbuffer != null && RenderbufferStorageMultisample != null
            && FramebufferRenderbuffer != null && CheckFramebufferStatus != null && BlitFramebuffer != null;
    }
}
