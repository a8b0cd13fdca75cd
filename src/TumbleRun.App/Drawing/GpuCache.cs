using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PMesh = TumbleRun.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace TumbleRun.App;

/// <summary>
/// Uploaded copies of meshes, sprites and render textures, keyed by the data object's id: a mesh
/// shared by many renderers is uploaded once, and again only when its version changes. Copies
/// not drawn for a while, or whose data object is gone, are freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames a copy may go undrawn before it is freed.</summary>
    public const int IdleFrames = 1800;

    internal sealed class GpuMesh
    {
        public WeakReference<PMesh> Source = null!;
        public int Version;
        public RMesh[][] Parts = []; // per sub-mesh, split where it passes 65,535 vertices
        public long LastUsed;
    }

    internal sealed class GpuTexture
    {
        public WeakReference<Sprite> Source = null!;
        public int Version;
        public Texture2D Texture;
        public long LastUsed;
    }

    internal sealed class GpuTarget
    {
        public WeakReference<RenderTexture> Source = null!;
        public RenderTexture2D Target;
        public long LastUsed;
    }

    private readonly Dictionary<int, GpuMesh> meshes = new();
    private readonly Dictionary<int, GpuTexture> textures = new();
    private readonly Dictionary<int, GpuTarget> targets = new();
    private readonly List<int> sweep = new();
    private long frame;

    public int MeshUploads { get; private set; }
    public int LiveMeshes => meshes.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 300 == 0) Sweep();
    }

    public GpuMesh Mesh(PMesh mesh)
    {
        if (!meshes.TryGetValue(mesh.Id, out var g))
        {
            g = new GpuMesh { Source = new WeakReference<PMesh>(mesh), Version = -1 };
            meshes[mesh.Id] = g;
        }
        if (g.Version != mesh.Version)
        {
            Free(g);
            g.Parts = Upload(mesh);
            g.Version = mesh.Version;
            MeshUploads++;
        }
        g.LastUsed = frame;
        return g;
    }

    public Texture2D Texture(Sprite sprite)
    {
        if (!textures.TryGetValue(sprite.Id, out var g))
        {
            g = new GpuTexture { Source = new WeakReference<Sprite>(sprite), Version = -1 };
            textures[sprite.Id] = g;
        }
        if (g.Version != sprite.Version)
        {
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            g.Texture = UploadSprite(sprite);
            g.Version = sprite.Version;
        }
        g.LastUsed = frame;
        return g.Texture;
    }

    public RenderTexture2D Target(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt.Id, out var g))
        {
            var t = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            g = new GpuTarget { Source = new WeakReference<RenderTexture>(rt), Target = t };
            targets[rt.Id] = g;
        }
        g.LastUsed = frame;
        return g.Target;
    }

    /// <summary>Whether a render texture has been drawn into at least once (else it shows nothing).</summary>
    public bool HasTarget(RenderTexture rt) => targets.ContainsKey(rt.Id);

    private static RMesh[][] Upload(PMesh mesh)
    {
        mesh.Validate();
        var parts = new RMesh[mesh.SubMeshCount][];
        for (int s = 0; s < mesh.SubMeshCount; s++) parts[s] = UploadSubMesh(mesh, mesh.GetTriangles(s));
        return parts;
    }

    /// <summary>One sub-mesh as raylib meshes of its own vertices (16-bit indices: at most 65,535 each).</summary>
    private static RMesh[] UploadSubMesh(PMesh mesh, int[] tris)
    {
        var result = new List<RMesh>();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var remap = new Dictionary<int, int>();
        var local = new List<int>();
        int start = 0;
        while (start < tris.Length)
        {
            remap.Clear();
            local.Clear();
            int i = start;
            for (; i + 2 < tris.Length; i += 3)
            {
                int added = 0;
                for (int k = 0; k < 3; k++) if (!remap.ContainsKey(tris[i + k])) added++;
                if (remap.Count + added > ushort.MaxValue) break;
                for (int k = 0; k < 3; k++)
                {
                    if (!remap.TryGetValue(tris[i + k], out var li)) { li = remap.Count; remap[tris[i + k]] = li; }
                    local.Add(li);
                }
            }
            start = i;
            if (local.Count == 0) break;
            var rm = new RMesh(remap.Count, local.Count / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocColors();
            rm.AllocIndices();
            var vs = rm.VerticesAs<Vector3>();
            var ns = rm.NormalsAs<Vector3>();
            var cs = rm.ColorsAs<byte>();
            foreach (var (src, dst) in remap)
            {
                vs[dst] = v[src];
                ns[dst] = n.Length == v.Length ? n[src] : Vector3.UnitY;
                var col = c.Length == v.Length ? c[src] : TumbleRun.Platform.Color.White;
                cs[dst * 4] = ToByte(col.R);
                cs[dst * 4 + 1] = ToByte(col.G);
                cs[dst * 4 + 2] = ToByte(col.B);
                cs[dst * 4 + 3] = ToByte(col.A);
            }
            var ix = rm.IndicesAs<ushort>();
            for (int k = 0; k < local.Count; k++) ix[k] = (ushort)local[k];
            Raylib.UploadMesh(ref rm, false);
            result.Add(rm);
        }
        return result.ToArray();
    }

    private static Texture2D UploadSprite(Sprite sprite)
    {
        var pixels = Bleed(sprite);
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their painted neighbours, so that filtering at
    /// the edges of shapes blends towards the shape's colour instead of towards black.
    /// </summary>
    internal static byte[] Bleed(Sprite sprite)
    {
        int w = sprite.Width, h = sprite.Height;
        var px = (byte[])sprite.Pixels.Clone();
        var known = new bool[w * h];
        for (int i = 0; i < w * h; i++) known[i] = px[i * 4 + 3] > 0;
        var next = new List<int>();
        for (int pass = 0; pass < 6; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if ((uint)xx >= (uint)w || (uint)yy >= (uint)h) continue;
                            int j = yy * w + xx;
                            if (!known[j]) continue;
                            r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; count++;
                        }
                    if (count == 0) continue;
                    px[i * 4] = (byte)(r / count); px[i * 4 + 1] = (byte)(g / count); px[i * 4 + 2] = (byte)(b / count);
                    next.Add(i);
                }
            if (next.Count == 0) break;
            foreach (var i in next) known[i] = true;
        }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Sweep()
    {
        sweep.Clear();
        foreach (var (id, g) in meshes)
            if (!g.Source.TryGetTarget(out _) || frame - g.LastUsed > IdleFrames) { Free(g); sweep.Add(id); }
        foreach (var id in sweep) meshes.Remove(id);
        sweep.Clear();
        foreach (var (id, g) in textures)
            if (!g.Source.TryGetTarget(out _) || frame - g.LastUsed > IdleFrames) { Raylib.UnloadTexture(g.Texture); sweep.Add(id); }
        foreach (var id in sweep) textures.Remove(id);
        sweep.Clear();
        foreach (var (id, g) in targets)
            if (!g.Source.TryGetTarget(out _) || frame - g.LastUsed > IdleFrames) { Raylib.UnloadRenderTexture(g.Target); sweep.Add(id); }
        foreach (var id in sweep) targets.Remove(id);
    }

    private static void Free(GpuMesh g)
    {
        foreach (var part in g.Parts)
            foreach (var m in part) Raylib.UnloadMesh(m);
        g.Parts = [];
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Free(g);
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
        foreach (var g in targets.Values) Raylib.UnloadRenderTexture(g.Target);
        meshes.Clear();
        textures.Clear();
        targets.Clear();
    }
}
