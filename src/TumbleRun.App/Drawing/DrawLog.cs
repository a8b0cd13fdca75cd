using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>
/// Every draw of one frame, in order, with the matrices and the state it was drawn under: the
/// benchmark records a frame of the game and replays it on bare raylib, so both sides draw the
/// same work (cameras and their clears, the zoom's render target, meshes, sky, ribbons and
/// particles, pictures, glyphs, nine-patches and fills). Recorded only while
/// <see cref="Current"/> is set.
/// </summary>
internal sealed class DrawLog
{
    // the process's, as the one raylib context it records is
    internal static DrawLog? Current;

    public enum Kind { Uniforms, Clear, BeginTarget, EndTarget, Camera, EndCamera, Scissor, EndScissor, Mesh, Quads, Texture, NPatch, Rect }

    public struct Op
    {
        public Kind Kind;
        public Matrix4x4 Projection, ModelView, Transform;
        public bool DepthTest, DepthWrite, Cull, Additive;
        // Camera, Scissor: the viewport (x, y from the bottom); EndCamera: the framebuffer's size
        public int X, Y, W, H;
        public RColor Color;
        public bool ClearColour, ClearDepth;
        public RenderTexture2D Target;
        public Raylib_cs.Mesh Mesh;
        public Raylib_cs.Material Material;
        public uint TextureId;
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public NPatchInfo Patch;
        public int First, Count;
        public Action? Set;
    }

    public readonly record struct Vertex(Vector3 Position, Vector2 Uv, RColor Color);

    public readonly List<Op> Ops = new();
    public readonly List<Vertex> Vertices = new();

    // the state draws are made under, kept by the renderer as it changes it
    public bool DepthTest, DepthWrite = true, Cull = true, Additive;
    private RColor colour = new(255, 255, 255, 255);
    private Vector2 uv;

    private Op Make(Kind kind) => new()
    {
        Kind = kind, Projection = Rlgl.GetMatrixProjection(), ModelView = Rlgl.GetMatrixModelview(), Transform = Draw2D.Pushed,
        DepthTest = DepthTest, DepthWrite = DepthWrite, Cull = Cull, Additive = Additive,
    };

    /// <summary>Shader values set between draws (the replay sets them again, as the game does).</summary>
    public void Uniforms(Action set) => Ops.Add(new Op { Kind = Kind.Uniforms, Set = set });

    public void Clear(RColor c, bool colour = true, bool depth = true) => Ops.Add(Make(Kind.Clear) with { Color = c, ClearColour = colour, ClearDepth = depth });
    public void BeginTarget(RenderTexture2D target) => Ops.Add(Make(Kind.BeginTarget) with { Target = target });
    public void EndTarget() => Ops.Add(Make(Kind.EndTarget));
    public void Camera(int x, int y, int w, int h) => Ops.Add(Make(Kind.Camera) with { X = x, Y = y, W = w, H = h });
    public void EndCamera(int framebufferWidth, int framebufferHeight) => Ops.Add(Make(Kind.EndCamera) with { W = framebufferWidth, H = framebufferHeight });
    public void Scissor(int x, int y, int w, int h) => Ops.Add(Make(Kind.Scissor) with { X = x, Y = y, W = w, H = h });
    public void EndScissor() => Ops.Add(Make(Kind.EndScissor));
    public void Mesh(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 model, RColor color) =>
        Ops.Add(Make(Kind.Mesh) with { Mesh = mesh, Material = material, Transform = model, Color = color });
    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, RColor tint) =>
        Ops.Add(Make(Kind.Texture) with { Texture = texture, Source = source, Dest = dest, Color = tint });
    public void NPatch(Texture2D texture, NPatchInfo patch, Rectangle dest, RColor tint) =>
        Ops.Add(Make(Kind.NPatch) with { Texture = texture, Patch = patch, Dest = dest, Color = tint });
    public void Rect(Rectangle dest, RColor tint) => Ops.Add(Make(Kind.Rect) with { Dest = dest, Color = tint });

    /// <summary>Immediate quads begin (textured with <paramref name="textureId"/>); their vertices follow.</summary>
    public void BeginQuads(uint textureId) => Ops.Add(Make(Kind.Quads) with { TextureId = textureId, First = Vertices.Count });

    public void Colour(RColor c) => colour = c;
    public void Uv(float u, float v) => uv = new Vector2(u, v);
    public void Point(float x, float y, float z) => Vertices.Add(new Vertex(new Vector3(x, y, z), uv, colour));

    public void EndQuads()
    {
        var op = Ops[^1];
        op.Count = Vertices.Count - op.First;
        Ops[^1] = op;
    }
}
