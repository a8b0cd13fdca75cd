using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>What a camera does to its picture before drawing.</summary>
public enum CameraClear
{
    /// <summary>Paints the sky gradient (the camera's <see cref="SkyGradient"/>, else the scene's sky).</summary>
    Sky,
    SolidColor,
    /// <summary>Keeps the colours drawn so far (by cameras of lower depth) and clears only depth.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A rectangle by its lower-left corner and size (viewport units or pixels, y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>A picture that cameras draw into and UI images show (the damage zoom window).</summary>
public sealed class RenderTexture
{
    private static int nextId;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}×{height}");
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    public int Id { get; }
}

/// <summary>
/// A camera: looks along its object's +z with +y up, and sees +x on its right (the world is
/// left-handed). Screen positions are pixels with y up from the bottom of the picture (of its
/// render texture, when it has one); viewport positions run 0…1 from the bottom left of the
/// camera's own rectangle. The conversions are pure maths, usable without a window.
/// </summary>
public sealed class Camera : Component, IRenderListed
{
    [RuntimeState] private int listIndex = -1;
    int IRenderListed.ListIndex { get => listIndex; set => listIndex = value; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float Depth;

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask = -1;

    public CameraClear ClearFlags = CameraClear.Sky;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    public bool Orthographic;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    /// <summary>The part of the picture (or render texture) drawn into, in viewport units.</summary>
    public Rect Rect = new(0, 0, 1, 1);

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The first live camera tagged "MainCamera", else the live camera of lowest depth that draws to the screen.</summary>
    public static Camera? Main(Engine engine)
    {
        var list = RenderWorld.Of(engine).cameraList.Items;
        Camera? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.SceneObject.CompareTag("MainCamera")) return c;
            if (c.TargetTexture == null && (best == null || c.Depth < best.Depth)) best = c;
        }
        return best;
    }

    protected override void OnEnabled() => RenderWorld.Of(Engine).cameraList.Add(this);
    protected override void OnDisabled() => RenderWorld.Of(Engine).cameraList.Remove(this);

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    // ---------------------------------------------------------------- sizes

    /// <summary>Pixel size of what this camera draws into: its render texture, else the picture.</summary>
    public Vector2 TargetSize =>
        TargetTexture != null ? new Vector2(TargetTexture.Width, TargetTexture.Height)
        : SceneObject.Engine is { } e ? new Vector2(e.Screen.Width, e.Screen.Height)
        : new Vector2(540, 960);

    /// <summary>The camera's rectangle in pixels of its target (clamped to it).</summary>
    public Rect PixelRect
    {
        get
        {
            var t = TargetSize;
            float x0 = Math.Clamp(Rect.X, 0f, 1f), y0 = Math.Clamp(Rect.Y, 0f, 1f);
            float x1 = Math.Clamp(Rect.XMax, 0f, 1f), y1 = Math.Clamp(Rect.YMax, 0f, 1f);
            return new Rect(x0 * t.X, y0 * t.Y, MathF.Max(0, x1 - x0) * t.X, MathF.Max(0, y1 - y0) * t.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    // ---------------------------------------------------------------- matrices (row-vector convention)

    /// <summary>World to camera space: x right, y up, z forward (left-handed, like the world).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Camera space to clip space, with OpenGL's depth range (near → −1, far → +1) and w = the
    /// forward distance, so that +x of the camera lands right on the screen without mirroring.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    public Matrix4x4 Projection(float aspect)
    {
        float n = NearClip, f = MathF.Max(FarClip, NearClip + 1e-3f);
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float ty = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * Euler.Deg2Rad * 0.5f);
        float tx = ty / aspect;
        return new Matrix4x4(
            tx, 0, 0, 0,
            0, ty, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    // ---------------------------------------------------------------- conversions

    /// <summary>World point to viewport (x, y in 0…1 inside the view) and z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var v = CameraToViewport(p);
        return new Vector3(v.X, v.Y, p.Z);
    }

    /// <summary>World point to screen pixels (y up) and z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0 ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector2 screen) => ScreenToViewportPoint(new Vector3(screen, 0));

    /// <summary>The world point at viewport (x, y) lying z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = ViewportToCamera(new Vector2(viewport.X, viewport.Y), viewport.Z);
        return CameraToWorld(p);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToCamera(viewport, NearClip);
        Vector3 dir = Orthographic ? Vector3.UnitZ : Vector3.Normalize(near);
        var rot = Transform.Rotation;
        return new Ray(CameraToWorld(near), Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Pixels on screen per world unit at a forward distance (for sizing text and sprites).</summary>
    public float PixelsPerUnit(float distance)
    {
        var r = PixelRect;
        if (Orthographic) return r.Height / (2f * MathF.Max(OrthographicSize, 1e-6f));
        float halfHeight = MathF.Max(distance, 1e-6f) * MathF.Tan(FieldOfView * Euler.Deg2Rad * 0.5f);
        return r.Height / (2f * halfHeight);
    }

    private Vector2 CameraToViewport(Vector3 p)
    {
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Vector2(0.5f + 0.5f * p.X / w, 0.5f + 0.5f * p.Y / h);
        }
        float ty = 1f / MathF.Tan(FieldOfView * Euler.Deg2Rad * 0.5f);
        float tx = ty / Aspect;
        float z = MathF.Abs(p.Z) < 1e-9f ? 1e-9f : p.Z;
        return new Vector2(0.5f + 0.5f * p.X * tx / z, 0.5f + 0.5f * p.Y * ty / z);
    }

    private Vector3 ViewportToCamera(Vector2 v, float distance)
    {
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Vector3(nx * w, ny * h, distance);
        }
        float th = MathF.Tan(FieldOfView * Euler.Deg2Rad * 0.5f);
        return new Vector3(nx * th * Aspect * distance, ny * th * distance, distance);
    }

    private Vector3 CameraToWorld(Vector3 p) => Vector3.Transform(p, Transform.Rotation) + Transform.Position;
}
