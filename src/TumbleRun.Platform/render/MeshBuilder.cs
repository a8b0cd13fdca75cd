/*
 * Collects vertices, normals, colours and triangle indices in lists that grow with each call, then
 * copies them out as one single-sub-mesh Mesh on Build. Shape methods append to what is already
 * there and return the builder, so calls chain and several shapes end up in one mesh. Flat faces
 * go through AddFlatQuad and AddFlatTriangle, while round walls go through Grid, which asks a
 * callback for each point and its normal. Those paths fix the winding by comparing the cross
 * product of two edges with an outward direction; Append instead keeps the source mesh's winding
 * and reverses it only under a mirroring transform. Nothing is reset between calls except by
 * Clear, so a builder reused after Build still holds the earlier geometry.
 */
using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// Builds meshes: procedural shapes (box, sphere, capsule, cylinder, cone, wedge, ring, quad), free
/// triangles, and whole meshes appended under a transform (merging static geometry into a few
/// meshes keeps the draw count low). Every shape is centred on the origin; round shapes stand
/// along +y, the ring and the quad face −z (towards a camera looking along +z). Triangles are
/// oriented by an outward direction, so their winding always matches <see cref="Mesh"/>'s rule.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The first three lists run in parallel: entry i of each describes vertex i, so they must grow
    /// together. The triangle list holds indices into them, three per triangle.
    /// </summary>
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    /// <summary>
    /// Copies the lists into new arrays, so later additions to the builder don't reach the returned
    /// mesh. The lists are kept: a second Build returns the same geometry plus whatever was added
    /// since.
    /// </summary>
    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        return m;
    }

    /// <summary>
    /// Empties all four lists together, since the indices mean nothing without their vertices.
    /// Indices returned earlier by AddVertex are invalid after this.
    /// </summary>
    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        triangles.Clear();
    }

    // ---------------------------------------------------------------- primitives

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        // The normal is stored as given, so the caller must pass a unit vector. The returned index
        // is what AddTriangle takes.
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, wound so that its front faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        // The front is the side the cross product of the two edges points to. For a = (0,0,0), b =
        // (1,0,0), c = (0,1,0) it is +z, so an outward of −z swaps b and c. Only the sign of the
        // dot product counts, so outward need not have unit length; a result of 0 keeps the given
        // order.
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A flat-shaded triangle facing <paramref name="outward"/>.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        // The normal is negated along with the swap, because exchanging b and c reverses the cross
        // product and it is stored as the vertex normal below.
        if (Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); n = -n; }
        // A triangle with almost no area has no usable cross product, so the outward direction
        // stands in for it; outward must then not be zero.
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Normalize(outward);
        // Three new vertices per triangle, shared with no neighbour, keep the edges hard. The
        // winding was settled above, so the indices are added directly.
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        triangles.Add(i);
        triangles.Add(i + 1);
        triangles.Add(i + 2);
    }

    /// <summary>A flat quad of four corners in order around its edge, facing <paramref name="outward"/>.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        // All four corners get this normal, taken from the direction passed in and not from the
        // corners, so outward must be perpendicular to the face for correct shading, and not zero.
        var n = Vector3.Normalize(outward);
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        // Splits the quad along the a–c diagonal. That only covers the quad if the corners go
        // around the edge; either direction around will do, as AddTriangle sets the winding.
        AddTriangle(i, i + 1, i + 2, n);
        AddTriangle(i, i + 2, i + 3, n);
    }

    // ---------------------------------------------------------------- shapes

    public MeshBuilder Box(Vector3 size, Color color) => Box(size, color, Vector3.Zero);

    /// <summary>
    /// Adds six separate faces of four vertices each, 24 vertices and 12 triangles, so each face
    /// keeps its own flat normal.
    /// </summary>
    public MeshBuilder Box(Vector3 size, Color color, Vector3 center)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        {
            // n is the axis the face looks along, and u and v are the other two, taken cyclically.
            // For size (2, 4, 6) and a = 1, n is y with half size 2, u is z with 3 and v is x with
            // 1.
            var n = axes[a];
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            float hn = Component(h, a), hu = Component(h, (a + 1) % 3), hv = Component(h, (a + 2) % 3);
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                var c = center + n * (hn * sgn);
                AddFlatQuad(c - u * hu - v * hv, c + u * hu - v * hv, c + u * hu + v * hv, c - u * hu + v * hv, n * sgn, color);
            }
        }
        return this;
    }

    /// <summary>
    /// One-sided: the single face looks towards −z, so from the +z side only its back is seen.
    /// </summary>
    public MeshBuilder Quad(float width, float height, Color color)
    {
        float x = width * 0.5f, y = height * 0.5f;
        AddFlatQuad(new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0), -Vector3.UnitZ, color);
        return this;
    }

    /// <summary>
    /// Here rings counts bands from pole to pole, while Capsule counts them per half, hence the
    /// halving: 10 becomes 5 per half, and an odd 7 becomes 3 per half, 6 bands in all. A height of
    /// twice the radius leaves no straight part.
    /// </summary>
    public MeshBuilder Sphere(float radius, Color color, int segments = 16, int rings = 10, bool smooth = true) =>
        Capsule(radius, radius * 2f, color, segments, Math.Max(1, rings / 2), smooth);

    /// <summary>A capsule along y of total <paramref name="height"/> (at least 2 × radius); rings per half-sphere.</summary>
    public MeshBuilder Capsule(float radius, float height, Color color, int segments = 16, int rings = 5, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        // Half the length of the straight part: radius 1 and height 3 give 0.5. A height below
        // twice the radius is clamped to 0 and yields a full sphere, taller than the height asked
        // for.
        float half = MathF.Max(0f, height * 0.5f - radius);
        bool sphere = half <= 1e-6f;
        // Rows from the top pole to the bottom pole; with a straight part the equator appears twice.
        var rows = new List<(float phi, float offset)>();
        // Each row is a latitude and a y offset that pushes its half-sphere away from the middle.
        // With 2 rings the upper half gives 90°, 45° and 0°.
        for (int k = 0; k <= rings; k++) rows.Add((MathF.PI / 2 - k * (MathF.PI / 2) / rings, half));
        // A sphere starts at k = 1 to avoid repeating the equator, giving 5 rows for 2 rings. A
        // capsule starts at k = 0, giving 6, and the band between the two equator rows at +half
        // and −half becomes the straight wall.
        for (int k = sphere ? 1 : 0; k <= rings; k++) rows.Add((-k * (MathF.PI / 2) / rings, -half));
        Grid(rows.Count, segments, (r, s) =>
        {
            var (phi, off) = rows[r];
            float theta = s * MathF.Tau / segments;
            // The cosine of a float π/2 is not exactly 0. Forcing it makes all points of a pole
            // row coincide, so Grid finds zero area in the collapsed triangles and leaves them
            // out.
            float cp = MathF.Abs(phi) >= MathF.PI / 2 - 1e-6f ? 0f : MathF.Cos(phi); // poles exactly on the axis
            var n = new Vector3(cp * MathF.Cos(theta), MathF.Sin(phi), cp * MathF.Sin(theta));
            // The offset moves the position only; the normal is still the direction from the
            // centre of its own half-sphere.
            return (n * radius + new Vector3(0, off, 0), n);
        }, color, smooth);
        return this;
    }

    public MeshBuilder Cylinder(float radius, float height, Color color, int segments = 16, bool smooth = true) =>
        Frustum(radius, radius, height, color, segments, smooth);

    /// <summary>A cone along y with its base at −height/2 and its apex at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, Color color, int segments = 16, bool smooth = true) =>
        Frustum(radius, 0f, height, color, segments, smooth);

    /// <summary>A truncated cone along y: bottom radius at −height/2, top radius at +height/2, with caps.</summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, Color color, int segments = 16, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        // Tilts the side normals to stand square to the wall. Bottom radius 1, top 0 and height 2
        // give 0.5, so the normal at angle 0 runs along (1, 0.5, 0), perpendicular to the side
        // line (−1, 2, 0). Equal radii give 0, a level normal.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        Grid(2, segments, (r, s) =>
        {
            float theta = s * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            // Row 0 is the top. For a cone its radius is 0, so the whole row sits at the apex, yet
            // each vertex keeps the normal of its own column.
            float rad = r == 0 ? topRadius : bottomRadius;
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            return (dir * rad + new Vector3(0, r == 0 ? h : -h, 0), n);
        }, color, smooth);
        // Caps have their own vertices with straight up or down normals, which keeps the rim hard.
        // A radius of 0 needs no cap, so a cone gets only its base.
        if (topRadius > 0) Disc(new Vector3(0, h, 0), topRadius, Vector3.UnitY, color, segments);
        if (bottomRadius > 0) Disc(new Vector3(0, -h, 0), bottomRadius, -Vector3.UnitY, color, segments);
        return this;
    }

    /// <summary>
    /// A ramp: its bottom spans the full size at −height/2, its slope rises from the −z edge (no height)
    /// to the +z edge (full height), where a vertical back face closes it.
    /// </summary>
    public MeshBuilder Wedge(Vector3 size, Color color)
    {
        var h = size * 0.5f;
        var bfl = new Vector3(-h.X, -h.Y, -h.Z); var bfr = new Vector3(h.X, -h.Y, -h.Z);
        var bbl = new Vector3(-h.X, -h.Y, h.Z); var bbr = new Vector3(h.X, -h.Y, h.Z);
        var tbl = new Vector3(-h.X, h.Y, h.Z); var tbr = new Vector3(h.X, h.Y, h.Z);
        AddFlatQuad(bfl, bfr, bbr, bbl, -Vector3.UnitY, color);
        AddFlatQuad(bbl, bbr, tbr, tbl, Vector3.UnitZ, color);
        // The slope runs along (0, size.Y, size.Z), and this vector is perpendicular to it, facing
        // up and towards −z. A size of (1, 3, 4) gives (0, 0.8, −0.6).
        AddFlatQuad(bfl, bfr, tbr, tbl, Vector3.Normalize(new Vector3(0, size.Z, -size.Y)), color);
        AddFlatTriangle(bfl, bbl, tbl, -Vector3.UnitX, color);
        AddFlatTriangle(bfr, bbr, tbr, Vector3.UnitX, color);
        return this;
    }

    /// <summary>A flat ring (a thick washer) in the xy plane, <paramref name="depth"/> thick along z.</summary>
    public MeshBuilder Ring(float outerRadius, float innerRadius, float depth, Color color, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float dz = depth * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            // The last segment ends at a full turn, closing the ring onto its first segment.
            float t0 = s * MathF.Tau / segments, t1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(t0), MathF.Sin(t0), 0);
            var d1 = new Vector3(MathF.Cos(t1), MathF.Sin(t1), 0);
            for (int side = -1; side <= 1; side += 2)
            {
                var z = new Vector3(0, 0, dz * side);
                AddFlatQuad(d0 * innerRadius + z, d0 * outerRadius + z, d1 * outerRadius + z, d1 * innerRadius + z, Vector3.UnitZ * side, color);
            }
        }
        // Outer and inner walls, smooth around.
        Grid(2, segments, (r, s) =>
        {
            float th = s * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(th), MathF.Sin(th), 0);
            return (d * outerRadius + new Vector3(0, 0, r == 0 ? -dz : dz), d);
        }, color, true);
        // The inner wall's normals point at the axis, so Grid turns its fronts into the hole. An
        // inner radius of 0 leaves no hole and needs no wall.
        if (innerRadius > 0)
            Grid(2, segments, (r, s) =>
            {
                float th = s * MathF.Tau / segments;
                var d = new Vector3(MathF.Cos(th), MathF.Sin(th), 0);
                return (d * innerRadius + new Vector3(0, 0, r == 0 ? -dz : dz), -d);
            }, color, true);
        return this;
    }

    /// <summary>A flat disc (triangle fan) facing <paramref name="normal"/>.</summary>
    public MeshBuilder Disc(Vector3 center, float radius, Vector3 normal, Color color, int segments = 16)
    {
        normal = Vector3.Normalize(normal);
        // Picks a helper axis well away from the normal, since the cross product of parallel
        // vectors is zero and can't be normalised. u and v then span the disc's plane as unit
        // vectors at right angles.
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, normal));
        var v = Vector3.Cross(normal, u);
        int c = AddVertex(center, normal, color);
        int first = vertices.Count;
        for (int s = 0; s < segments; s++)
        {
            float th = s * MathF.Tau / segments;
            AddVertex(center + (u * MathF.Cos(th) + v * MathF.Sin(th)) * radius, normal, color);
        }
        // The remainder joins the last rim point back to the first. Segments is used as given
        // here, so a direct caller must pass at least 3.
        for (int s = 0; s < segments; s++) AddTriangle(c, first + s, first + (s + 1) % segments, normal);
        return this;
    }

    // ---------------------------------------------------------------- merging

    /// <summary>
    /// Appends a whole mesh (every sub-mesh) placed by <paramref name="transform"/> (row-vector
    /// convention, as <see cref="Transform.LocalToWorldMatrix"/>), its colours multiplied by <paramref name="tint"/>.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        Matrix4x4.Invert(transform, out var inv);
        // Normals need the inverse transpose to stay perpendicular under uneven scale. Scaling x
        // by 2 turns a normal along (1, 1, 0) into one along (0.5, 1, 0), whereas the transform
        // itself would give (2, 1, 0).
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = Determinant3(transform) < 0;
        // Must be read before any vertex is added: it shifts the mesh's own indices to where its
        // vertices land in this builder.
        int baseIndex = vertices.Count;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], transform));
            // Source normals are used only when there is one per vertex; otherwise each becomes
            // straight up, not computed, so call RecalculateNormals on the mesh first if it has
            // none. Colours fall back to white, which leaves just the tint.
            var nn = n.Length == v.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            normals.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
            var col = c.Length == v.Length ? c[i] : Color.White;
            colors.Add(new Color(col.R * tint.R, col.G * tint.G, col.B * tint.B, col.A * tint.A));
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // Every sub-mesh goes into the same triangle list, so the split by material is lost.
            // Indices are not checked, and one or two left over after the last full triangle are
            // dropped.
            var t = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // A mirroring transform turns the winding over; swap to keep fronts in front.
                triangles.Add(baseIndex + t[i]);
                triangles.Add(baseIndex + (mirrored ? t[i + 2] : t[i + 1]));
                triangles.Add(baseIndex + (mirrored ? t[i + 1] : t[i + 2]));
            }
        }
        return this;
    }

    // ---------------------------------------------------------------- one-liners

    public static Mesh CreateBox(Vector3 size, Color? color = null) => new MeshBuilder().Box(size, color ?? Color.White).Build("Box");
    /// <summary>
    /// Each of these helpers uses a builder of its own, and a null colour means white.
    /// </summary>
    public static Mesh CreateSphere(float radius, Color? color = null, int segments = 16, int rings = 10, bool smooth = true) =>
        new MeshBuilder().Sphere(radius, color ?? Color.White, segments, rings, smooth).Build("Sphere");
    /// <summary>
    /// Takes no smooth flag: Capsule's default applies, so the result is smooth-shaded.
    /// </summary>
    public static Mesh CreateCapsule(float radius, float height, Color? color = null, int segments = 16, int rings = 5) =>
        new MeshBuilder().Capsule(radius, height, color ?? Color.White, segments, rings).Build("Capsule");
    public static Mesh CreateCylinder(float radius, float height, Color? color = null, int segments = 16, bool smooth = true) =>
        new MeshBuilder().Cylinder(radius, height, color ?? Color.White, segments, smooth).Build("Cylinder");
    public static Mesh CreateCone(float radius, float height, Color? color = null, int segments = 16, bool smooth = true) =>
        new MeshBuilder().Cone(radius, height, color ?? Color.White, segments, smooth).Build("Cone");
    public static Mesh CreateWedge(Vector3 size, Color? color = null) => new MeshBuilder().Wedge(size, color ?? Color.White).Build("Wedge");
    public static Mesh CreateRing(float outerRadius, float innerRadius, float depth, Color? color = null, int segments = 24) =>
        new MeshBuilder().Ring(outerRadius, innerRadius, depth, color ?? Color.White, segments).Build("Ring");
    public static Mesh CreateQuad(float width, float height, Color? color = null) => new MeshBuilder().Quad(width, height, color ?? Color.White).Build("Quad");

    // ---------------------------------------------------------------- helpers

    /// <summary>A closed strip of rows × segments points; rows run around, columns wrap.</summary>
    private void Grid(int rows, int segments, Func<int, int, (Vector3 p, Vector3 n)> point, Color color, bool smooth)
    {
        if (smooth)
        {
            // Smooth grids share vertices between neighbouring cells. Each row stores segments + 1
            // of them, the last repeating column 0 exactly through the remainder, so a cell can
            // use a + 1 without wrapping.
            int first = vertices.Count;
            for (int r = 0; r < rows; r++)
                for (int s = 0; s <= segments; s++)
                {
                    var (p, n) = point(r, s % segments);
                    AddVertex(p, n, color);
                }
            int stride = segments + 1;
            for (int r = 0; r + 1 < rows; r++)
                for (int s = 0; s < segments; s++)
                {
                    int a = first + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                    // The sum of the corner normals serves only as a direction for the winding, so
                    // it is not normalised.
                    var outward = normals[a] + normals[b] + normals[c] + normals[d];
                    // Where a row collapses to a point, as at a pole or apex, one of the cell's
                    // two triangles has no area and is skipped; the other still closes the
                    // surface.
                    if (HasArea(a, b, d)) AddTriangle(a, b, d, outward);
                    if (HasArea(a, d, c)) AddTriangle(a, d, c, outward);
                }
        }
        else
        {
            for (int r = 0; r + 1 < rows; r++)
                for (int s = 0; s < segments; s++)
                {
                    // Flat shading takes positions from the callback, but its normals only choose
                    // the side; AddFlatTriangle computes the face normal and adds separate
                    // vertices.
                    var (pa, na) = point(r, s);
                    var (pb, nb) = point(r, (s + 1) % segments);
                    var (pc, nc) = point(r + 1, s);
                    var (pd, nd) = point(r + 1, (s + 1) % segments);
                    var outward = na + nb + nc + nd;
                    if (Vector3.Cross(pb - pa, pd - pa).LengthSquared() > 1e-24f) AddFlatTriangle(pa, pb, pd, outward, color);
                    if (Vector3.Cross(pd - pa, pc - pa).LengthSquared() > 1e-24f) AddFlatTriangle(pa, pd, pc, outward, color);
                }
        }
    }

    /// <summary>
    /// Compares the squared length of the cross product, which is twice the area squared, so the
    /// limit is relative to no size and very tiny shapes can lose triangles.
    /// </summary>
    private bool HasArea(int a, int b, int c) =>
        Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).LengthSquared() > 1e-24f;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Determinant of the upper-left 3×3 part, leaving out translation. Append needs only its sign:
    /// a scale of (−1, 1, 1) gives −1, a mirroring.
    /// </summary>
    private static float Determinant3(Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
