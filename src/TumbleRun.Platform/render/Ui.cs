using System.Numerics;

namespace TumbleRun.Platform;

public enum CanvasMode
{
    /// <summary>Drawn over every camera's picture, fitted to the whole picture.</summary>
    Overlay,
    /// <summary>Stands in front of <see cref="Canvas.Camera"/> at <see cref="Canvas.PlaneDistance"/>, filling its view; drawn by that camera.</summary>
    Camera,
    /// <summary>A flat object in the world (its transform gives place and scale), drawn by the cameras that see its layer.</summary>
    World,
}

/// <summary>
/// The root of an interface: its children with <see cref="RectTransform"/>s are laid out in
/// reference pixels (y up, origin at the centre). The reference canvas, <see cref="ReferenceWidth"/>
/// × <see cref="ReferenceHeight"/>, is scaled to fit the picture and then grows to fill it, so a
/// wide window gives a wider canvas and a tall one a taller canvas: elements stretched over their
/// parent fill the window, centred ones stay centred, and <see cref="EdgeAnchor"/>s keep theirs at
/// their edges. Children draw after their parents, in the order of the object tree.
/// </summary>
public sealed class Canvas : Component, IRenderListed
{
    [RuntimeState] private int listIndex = -1;
    int IRenderListed.ListIndex { get => listIndex; set => listIndex = value; }

    public CanvasMode Mode = CanvasMode.Overlay;
    public Camera? Camera;
    public float PlaneDistance = 10f;
    public float ReferenceWidth = 1080f;
    public float ReferenceHeight = 1920f;

    /// <summary>
    /// Grows with the player's interface size (a HUD of parts at the edges); a canvas of full-height
    /// screens keeps its fitted size, so nothing of them leaves the window.
    /// </summary>
    public bool Scalable;

    /// <summary>Overlay canvases draw in this order, lowest first.</summary>
    public int SortOrder;

    protected override void OnEnabled()
    {
        RenderWorld.Of(Engine).canvasList.Add(this);
        AlignToCamera();
    }

    protected override void OnDisabled() => RenderWorld.Of(Engine).canvasList.Remove(this);

    protected override void OnUpdate() => AlignToCamera();

    /// <summary>The canvas rectangle in its own units (reference pixels), centred on the origin: the
    /// reference canvas grown to the picture's (or its camera's) shape; a world canvas keeps its size.</summary>
    public Rect Rect
    {
        get
        {
            var (w, h) = ViewSize();
            float k = Fit(w, h);
            float rw = k > 0 ? w / k : ReferenceWidth;
            float rh = k > 0 ? h / k : ReferenceHeight;
            return new Rect(-rw * 0.5f, -rh * 0.5f, rw, rh);
        }
    }

    /// <summary>Picture pixels per reference pixel (overlay).</summary>
    public float ScaleFactor
    {
        get
        {
            var e = SceneObject.Engine;
            if (e == null) return 1f;
            return Fit(e.Screen.Width, e.Screen.Height);
        }
    }

    /// <summary>
    /// View units per reference pixel for a view <paramref name="w"/> × <paramref name="h"/>: the
    /// reference canvas fits the view; a scalable one is made larger by the interface size as far as
    /// the width allows (its canvas is then less tall than the reference: edge parts move in).
    /// </summary>
    private float Fit(float w, float h)
    {
        float size = Scalable ? SceneObject.Engine?.Screen.InterfaceScale ?? 1f : 1f;
        return MathF.Min(w / ReferenceWidth, h / ReferenceHeight * MathF.Max(size, 1f));
    }

    /// <summary>What the canvas covers, in its view's units: the picture's pixels (overlay), the camera's view (camera), none (world).</summary>
    private (float w, float h) ViewSize()
    {
        switch (Mode)
        {
            case CanvasMode.Overlay when SceneObject.Engine is { } e:
                return (e.Screen.Width, e.Screen.Height);
            case CanvasMode.Camera when Camera != null && !Camera.IsDestroyed:
                float viewHeight = CameraViewHeight(Camera);
                return (viewHeight * Camera.Aspect, viewHeight);
            default:
                return (0f, 0f);
        }
    }

    private float CameraViewHeight(Camera camera) => camera.Orthographic
        ? 2f * camera.OrthographicSize
        : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * Euler.Deg2Rad * 0.5f);

    /// <summary>In camera mode: stand in front of the camera so that the canvas fills its view.</summary>
    public void AlignToCamera()
    {
        if (Mode != CanvasMode.Camera || Camera == null || Camera.IsDestroyed) return;
        var ct = Camera.Transform;
        float viewHeight = CameraViewHeight(Camera);
        float k = Fit(viewHeight * Camera.Aspect, viewHeight);
        var t = Transform;
        t.SetPositionAndRotation(ct.Position + ct.Forward * PlaneDistance, ct.Rotation);
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(k / parentScale.X, k / parentScale.Y, k / parentScale.Z);
    }

    /// <summary>Overlay: a canvas point (reference pixels from the centre) in picture pixels (y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var e = SceneObject.Engine;
        var center = e == null ? Vector2.Zero : new Vector2(e.Screen.Width, e.Screen.Height) * 0.5f;
        return center + canvasPoint * ScaleFactor;
    }

    /// <summary>Overlay: a picture pixel (y up) as a canvas point.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var e = SceneObject.Engine;
        var center = e == null ? Vector2.Zero : new Vector2(e.Screen.Width, e.Screen.Height) * 0.5f;
        float s = ScaleFactor;
        return s > 0 ? (screen - center) / s : Vector2.Zero;
    }

    /// <summary>The matrix from an element's local space to canvas space (reference pixels).</summary>
    public Matrix4x4 ElementToCanvas(Transform element)
    {
        var m = Matrix4x4.Identity;
        for (var t = element; t != null && t != Transform; t = t.Parent) m *= t.LocalMatrix;
        return m;
    }
}

/// <summary>
/// The rectangle of an interface element. Like its parent's rectangle, it has anchors (a point or
/// a span of the parent, 0…1), a pivot (the point of its own rectangle that sits at its
/// position, 0…1), and a size: the anchors' span of the parent plus <see cref="SizeDelta"/>.
/// The element's position is its transform's local position (reference pixels from the parent's
/// pivot); <see cref="AnchoredPosition"/> reads and writes it measured from the anchors instead.
/// Scale and rotation come from the transform, so scale tweens pop elements in about their pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Sets a point anchor, pivot, position from the anchor and size in one go.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * margin);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The parent's rectangle in the parent's own units (a canvas or another element).</summary>
    public Rect ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (p == null) return default;
            var prt = p.SceneObject.GetComponent<RectTransform>();
            if (prt != null) return prt.Rect;
            var canvas = p.SceneObject.GetComponent<Canvas>();
            return canvas?.Rect ?? default;
        }
    }

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            var span = AnchorMax - AnchorMin;
            return new Vector2(pr.Width * span.X + SizeDelta.X, pr.Height * span.Y + SizeDelta.Y);
        }
        set
        {
            var pr = ParentRect;
            var span = AnchorMax - AnchorMin;
            SizeDelta = new Vector2(value.X - pr.Width * span.X, value.Y - pr.Height * span.Y);
        }
    }

    /// <summary>This element's rectangle in its own units, around its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
            return new Vector2(pr.X + a.X * pr.Width, pr.Y + a.Y * pr.Height);
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = Transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference;
        }
        set
        {
            var r = AnchorReference + value;
            Transform.LocalPosition = new Vector3(r.X, r.Y, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The canvas this element belongs to (the nearest one above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>The four corners in canvas units: bottom left, top left, top right, bottom right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var canvas = Canvas;
        var m = canvas != null ? canvas.ElementToCanvas(Transform) : Transform.LocalMatrix;
        var r = Rect;
        corners[0] = Xy(Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        corners[1] = Xy(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m));
        corners[2] = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        corners[3] = Xy(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
    }

    /// <summary>
    /// Whether a picture pixel (y up) falls inside this element: overlay canvases map it
    /// directly, camera and world canvases through a ray from <paramref name="camera"/> (their own camera when none is given).
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera? camera = null) =>
        TryScreenToLocal(screen, out var local, camera) && Rect.Contains(local);

    /// <summary>A picture pixel (y up) in this element's own units (around its pivot); false when it cannot be mapped.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local, Camera? camera = null)
    {
        local = default;
        var canvas = Canvas;
        if (canvas == null) return false;
        if (canvas.Mode == CanvasMode.Overlay)
        {
            var cp = canvas.ScreenToCanvas(screen);
            if (!Matrix4x4.Invert(canvas.ElementToCanvas(Transform), out var inv)) return false;
            local = Xy(Vector3.Transform(new Vector3(cp, 0), inv));
        }
        else
        {
            var cam = camera ?? canvas.Camera;
            if (cam == null) return false;
            var ray = cam.ScreenPointToRay(screen);
            var m = Transform.LocalToWorldMatrix;
            if (!Matrix4x4.Invert(m, out var inv)) return false;
            var o = Vector3.Transform(ray.Origin, inv);
            var d = Vector3.TransformNormal(ray.Direction, inv);
            if (MathF.Abs(d.Z) < 1e-9f) return false;
            float t = -o.Z / d.Z;
            if (t < 0) return false;
            var hit = o + d * t;
            local = new Vector2(hit.X, hit.Y);
        }
        return true;
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}

/// <summary>
/// Keeps an object of a canvas (its child, or a child of a full-canvas element such as a screen)
/// at the edges it sits at on the reference canvas when the canvas grows
/// to a wider or taller window: it moves by half the growth towards <see cref="Side"/> (−1 left or
/// bottom, 0 stays centred, 1 right or top). It moves by the change only, so tweens and flights
/// that move the object as well keep their part.
/// </summary>
public sealed class EdgeAnchor : Component
{
    public Vector2 Side;

    [RuntimeState] private Vector2 applied;
    [RuntimeState] private Canvas? canvas;

    protected override void OnEnabled() => Apply();

    protected override void OnUpdate() => Apply();

    /// <summary>Moves the object to where the canvas's present size puts it.</summary>
    public void Apply()
    {
        canvas ??= CanvasCover.Above(Transform);
        if (canvas == null) return;
        var r = canvas.Rect;
        var want = new Vector2((r.Width - canvas.ReferenceWidth) * 0.5f * Side.X, (r.Height - canvas.ReferenceHeight) * 0.5f * Side.Y);
        if (want == applied) return;
        var d = want - applied;
        Transform.LocalPosition += new Vector3(d.X, d.Y, 0f);
        applied = want;
    }
}

/// <summary>
/// Grows a full-screen picture (a shade or backdrop sized for the reference canvas by
/// <see cref="ReferenceScale"/>) with its canvas, so it covers a wider or taller window too.
/// </summary>
public sealed class CanvasCover : Component
{
    public Vector3 ReferenceScale = Vector3.One;

    [RuntimeState] private Canvas? canvas;

    protected override void OnEnabled() => Apply();

    protected override void OnUpdate() => Apply();

    public void Apply()
    {
        canvas ??= Above(Transform);
        if (canvas == null) return;
        var r = canvas.Rect;
        Transform.LocalScale = new Vector3(ReferenceScale.X * r.Width / canvas.ReferenceWidth, ReferenceScale.Y * r.Height / canvas.ReferenceHeight, ReferenceScale.Z);
    }

    /// <summary>The nearest canvas above <paramref name="t"/>.</summary>
    internal static Canvas? Above(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}

/// <summary>Something an interface element shows, tinted by <see cref="Color"/>.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    public Color GetColor() => Color;
    public void SetColor(Color value) => Color = value;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>The element's rectangle (a graphic without a <see cref="RectTransform"/> shows nothing).</summary>
    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain rectangle when it has none) filling its element. A filled image shows
/// <see cref="FillAmount"/> of itself: horizontally from the left (origin 0) or right (1),
/// vertically from the bottom (0) or top (1), or radially from the bottom (0), right (1), top (2)
/// or left (3), clockwise unless told otherwise.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's shape inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>0…1; values outside are clamped, so a bar fed an unclamped progress stays in its frame.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A render texture (a camera's picture) or sprite shown as it is, through a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture;
    public Sprite? Sprite;
    public Rect UvRect = new(0, 0, 1, 1);
}

/// <summary>Interface text inside its element's rectangle. <see cref="FontSize"/> is in reference pixels.</summary>
public sealed class UIText : Graphic
{
    [RuntimeState] private TextBlock? block;
    private string text = "";
    private bool richText = true;

    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public float LineSpacing = 1f;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap;

    /// <summary>Outline width in reference pixels (0: none).</summary>
    public float Outline;
    public Color OutlineColor = new(0, 0, 0, 0.85f);

    /// <summary>Drop shadow offset in reference pixels (zero: none).</summary>
    public Vector2 ShadowOffset;
    public Color ShadowColor = new(0, 0, 0, 0.45f);

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    public TextLayout Layout
    {
        get
        {
            block ??= new TextBlock();
            block.Text = text;
            block.Rich = richText;
            block.BaseSize = FontSize;
            return block.Layout;
        }
    }
}
