using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PMesh = TumbleRun.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace TumbleRun.App;

/// <summary>
/// Uploaded copies of meshes, sprites and render textures, keyed by the data object's id: a mesh
/// shared by many renderers is uploaded once, and again only when its version changes. A copy
/// lives as long as its data object: freeing copies that merely went undrawn for a while made
/// every finish and menu opening upload them again, a visible stall.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    internal sealed class GpuMesh
    {
        public WeakReference<PMesh> Source = null!;
        public int Version;
        public RMesh[][] Parts = []; // per sub-mesh, split where it passes 65,535 vertices
    }

    internal sealed class GpuTexture
    {
        public WeakReference<Sprite> Source = null!;
        public int Version;
        public Texture2D Texture;
        public bool HasChain; // its mipmaps are uploaded
        public bool Trilinear; // and sampled (a world use asked for them)
    }

    internal sealed class GpuTarget
    {
        public WeakReference<RenderTexture> Source = null!;
        public RenderTexture2D Target;
    }

    private readonly Dictionary<int, GpuMesh> meshes = new();
    private readonly Dictionary<int, GpuTexture> textures = new();
    private readonly Dictionary<int, GpuTarget> targets = new();
    private readonly List<int> sweep = new();
    private long frame;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }
    public int LiveMeshes => meshes.Count;
    public int LiveTextures => textures.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 300 == 0) Sweep();
    }

    /// <summary>
    /// Uploads every mesh and sprite the loaded scenes hold, shown or not (menus open later), so
    /// that no frame of play has to.
    /// </summary>
    public void Preload(Engine engine)
    {
        Preload(engine.Scenes.Persistent);
        Preload(engine.Scenes.Active);
    }

    private void Preload(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Preload(roots[i]);
    }

    /// <summary>Uploads what one object tree (a template) draws and is not up yet.</summary>
    public void Preload(SceneObject tree)
    {
        preloadMesh ??= m => Mesh(m);
        preloadSprite ??= (s, mip) => Texture(s, mip);
        Visit(tree.Transform, preloadMesh, preloadSprite);
    }

    private Action<PMesh>? preloadMesh;
    private Action<Sprite, bool>? preloadSprite;

    /// <summary>The meshes and sprites an object tree draws (sprites with whether the world draws them, so with mipmaps).</summary>
    private static void Visit(TumbleRun.Platform.Transform t, Action<PMesh> mesh, Action<Sprite, bool> sprite)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.Mesh is { } m: mesh(m); break;
                case SpriteRenderer { Sprite: { } s }: sprite(s, true); break;
                case TumbleRun.Platform.Image { Sprite: { } s }: sprite(s, false); break;
                case RawImage { Sprite: { } s }: sprite(s, false); break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), mesh, sprite);
    }

    /// <summary>
    /// Uploads the meshes and sprites of <paramref name="templates"/> and the <paramref name="sprites"/>
    /// a piece at a time, yielding the share done (by the work each piece takes): a scene load runs
    /// it over its frames, so the scene it builds finds them uploaded. Pictures get their mipmaps
    /// here, so a later use in the world only changes the filter.
    /// </summary>
    public IEnumerable<float> Warm(IEnumerable<SceneObject> templates, IEnumerable<Sprite> sprites)
    {
        var meshList = new List<PMesh>();
        var spriteList = new List<Sprite>();
        var seenMeshes = new HashSet<int>();
        var seenSprites = new HashSet<int>();
        foreach (var t in templates)
            Visit(t.Transform, m => { if (seenMeshes.Add(m.Id)) meshList.Add(m); }, (sp, _) => { if (seenSprites.Add(sp.Id)) spriteList.Add(sp); });
        foreach (var sp in sprites)
            if (seenSprites.Add(sp.Id)) spriteList.Add(sp);
        // a vertex and a pixel cost about the same to upload; each piece has its own overhead too
        const double piece = 200;
        double total = piece, done = 0;
        foreach (var m in meshList) total += piece + m.VertexCount;
        foreach (var sp in spriteList) total += piece + sp.Width * sp.Height;
        foreach (var m in meshList)
        {
            Mesh(m);
            done += piece + m.VertexCount;
            yield return (float)(done / total);
        }
        foreach (var sp in spriteList)
        {
            Texture(sp, mipmaps: false, chain: true);
            done += piece + sp.Width * sp.Height;
            yield return (float)(done / total);
        }
        yield return 1f;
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
        return g;
    }

    /// <summary>
    /// The sprite's texture. Pictures drawn in the world get mipmaps (they shrink with distance);
    /// interface pictures are drawn near their own size and need none.
    /// </summary>
    public Texture2D Texture(Sprite sprite, bool mipmaps = true) => Texture(sprite, mipmaps, chain: mipmaps);

    private Texture2D Texture(Sprite sprite, bool mipmaps, bool chain)
    {
        if (!textures.TryGetValue(sprite.Id, out var g))
        {
            g = new GpuTexture { Source = new WeakReference<Sprite>(sprite), Version = -1 };
            textures[sprite.Id] = g;
        }
        if (g.Version != sprite.Version || (mipmaps && !g.HasChain))
        {
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            g.HasChain = chain || mipmaps;
            g.Trilinear = mipmaps;
            g.Texture = UploadSprite(sprite, g.HasChain, g.Trilinear);
            g.Version = sprite.Version;
            TextureUploads++;
        }
        else if (mipmaps && !g.Trilinear)
        {
            // the chain is there already (uploaded while loading): only sample it
            Raylib.SetTextureFilter(g.Texture, TextureFilter.Trilinear);
            g.Trilinear = true;
        }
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

    /// <summary>A picture's pixels as they go up (edges bled, the mipmaps after), made on another thread.</summary>
    private sealed record Readied(int Version, byte[] Pixels, int Levels);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Readied> readied = new();

    /// <summary>
    /// Readies a painted picture for uploading, on the calling thread (a window does it on other
    /// cores before its loading uploads it): bleeding the edges and making the mipmaps took the
    /// drawing thread tens of milliseconds. Its upload takes it.
    /// </summary>
    public static void ReadyAhead(Sprite sprite)
    {
        if (!sprite.IsPainted || readied.ContainsKey(sprite.Id)) return;
        int version = sprite.Version;
        var (pixels, levels) = WithMipmaps(Bleed(sprite), sprite.Width, sprite.Height);
        readied[sprite.Id] = new Readied(version, pixels, levels);
    }

    private static Texture2D UploadSprite(Sprite sprite, bool mipmaps, bool trilinear)
    {
        byte[] pixels;
        int levels = 1;
        if (readied.TryRemove(sprite.Id, out var r) && r.Version == sprite.Version)
        {
            // the top level leads the block: without mipmaps only it goes up
            pixels = r.Pixels;
            if (mipmaps) levels = r.Levels;
        }
        else
        {
            pixels = Bleed(sprite);
            if (mipmaps) (pixels, levels) = WithMipmaps(pixels, sprite.Width, sprite.Height);
        }
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, trilinear && levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>
    /// The picture followed by its halvings down to 1×1, each the 2×2 average of the one before,
    /// in one block as raylib uploads it. Built here because the driver's own mipmap pass costs up
    /// to 100 ms a texture under a software rasteriser.
    /// </summary>
    internal static (byte[] pixels, int levels) WithMipmaps(byte[] top, int width, int height)
    {
        int levels = 1, total = top.Length;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var all = new byte[total];
        top.CopyTo(all, 0);
        int src = 0, dst = top.Length, sw = width, sh = height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                    int c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        all[o + k] = (byte)((all[a + k] + all[b + k] + all[c + k] + all[d + k] + 2) >> 2);
                }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return (all, levels);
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

    // Copies go with their data objects.
    private void Sweep()
    {
        sweep.Clear();
        foreach (var (id, g) in meshes)
            if (!g.Source.TryGetTarget(out _)) { Free(g); sweep.Add(id); }
        foreach (var id in sweep) meshes.Remove(id);
        sweep.Clear();
        foreach (var (id, g) in textures)
            if (!g.Source.TryGetTarget(out _)) { Raylib.UnloadTexture(g.Texture); sweep.Add(id); }
        foreach (var id in sweep) textures.Remove(id);
        sweep.Clear();
        foreach (var (id, g) in targets)
            if (!g.Source.TryGetTarget(out _)) { Raylib.UnloadRenderTexture(g.Target); sweep.Add(id); }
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
