using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>An axis-aligned box, as centre and half extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The axis-aligned box around this box carried through <paramref name="m"/> (turned, scaled, moved).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex);
    }
}

/// <summary>
/// Triangle geometry with normals and vertex colours, split into sub-meshes (one material each).
/// Triangles are wound clockwise as seen from their front, in the world's left-handed convention.
/// A mesh is data: the App uploads it once however many renderers share it, and again only after
/// <see cref="Version"/> changed (assigning an array or calling <see cref="MarkChanged"/>).
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[] colors = [];
    private readonly List<int[]> subMeshes = [[]];
    private Bounds? bounds;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; set; }

    /// <summary>Unique in the process; the App keys its uploaded copy by it.</summary>
    public int Id { get; }

    /// <summary>Grows with every change, so the App knows to upload again.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; MarkChanged(); }
    }

    /// <summary>One per vertex; empty means "work them out" (<see cref="RecalculateNormals"/>).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; MarkChanged(); }
    }

    /// <summary>One per vertex; empty means white.</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? []; MarkChanged(); }
    }

    public int VertexCount => vertices.Length;
    public int SubMeshCount => subMeshes.Count;

    /// <summary>All triangles of every sub-mesh; setting replaces them with one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Count == 1) return subMeshes[0];
            int n = 0;
            foreach (var s in subMeshes) n += s.Length;
            var all = new int[n];
            n = 0;
            foreach (var s in subMeshes) { s.CopyTo(all, n); n += s.Length; }
            return all;
        }
        set
        {
            subMeshes.Clear();
            subMeshes.Add(value ?? []);
            MarkChanged();
        }
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Length;
            return n / 3;
        }
    }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (subMeshes.Count <= subMesh) subMeshes.Add([]);
        subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    public Bounds Bounds => bounds ??= ComputeBounds();

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Version++;
        bounds = null;
    }

    /// <summary>Checks that the arrays agree; throws naming what is wrong.</summary>
    public void Validate()
    {
        int n = vertices.Length;
        if (normals.Length != 0 && normals.Length != n) throw new InvalidOperationException($"mesh '{Name}': {normals.Length} normals for {n} vertices");
        if (colors.Length != 0 && colors.Length != n) throw new InvalidOperationException($"mesh '{Name}': {colors.Length} colours for {n} vertices");
        for (int s = 0; s < subMeshes.Count; s++)
        {
            var t = subMeshes[s];
            if (t.Length % 3 != 0) throw new InvalidOperationException($"mesh '{Name}': sub-mesh {s} has {t.Length} indices, not a multiple of 3");
            foreach (var i in t)
                if ((uint)i >= (uint)n) throw new InvalidOperationException($"mesh '{Name}': index {i} out of range (0…{n - 1})");
        }
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var acc = new Vector3[vertices.Length];
        foreach (var t in subMeshes)
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = vertices[t[i]];
                var n = Vector3.Cross(vertices[t[i + 1]] - a, vertices[t[i + 2]] - a);
                acc[t[i]] += n;
                acc[t[i + 1]] += n;
                acc[t[i + 2]] += n;
            }
        for (int i = 0; i < acc.Length; i++)
            acc[i] = acc[i].LengthSquared() > 1e-20f ? Vector3.Normalize(acc[i]) : Vector3.UnitY;
        Normals = acc;
    }

    /// <summary>Sets every vertex colour to one colour.</summary>
    public void SetColor(Color color)
    {
        var c = new Color[vertices.Length];
        Array.Fill(c, color);
        Colors = c;
    }

    private Bounds ComputeBounds()
    {
        if (vertices.Length == 0) return default;
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
