/*
 * Pins down the geometry, change tracking and registration that drawing relies on. Make turns a
 * shape name into a mesh and FaceNormal turns a triangle's index order into a direction, so the
 * shape and merge tests can compare winding with the stored normals and with a point inside the
 * solid. Tests that need live components start their own TestWorld and read its Engine and
 * RenderWorld. The last class builds a small tree of renderers and checks how StaticBatch.Combine
 * groups, places and replaces them.
 */
namespace TumbleRun.Tests.Platform;

public class RenderMeshTests
{
    /// <summary>
    /// Each name here needs an arm in Make, which throws ArgumentException for any other. The flat
    /// variants pass smooth: false.
    /// </summary>
    public static TheoryData<string> Shapes() => ["box", "sphere", "flat sphere", "capsule", "cylinder", "cone", "flat cone", "wedge", "ring", "quad"];

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.CreateBox(new Vector3(1, 2, 3)),
        "sphere" => MeshBuilder.CreateSphere(0.5f),
        "flat sphere" => MeshBuilder.CreateSphere(0.5f, smooth: false),
        "capsule" => MeshBuilder.CreateCapsule(0.3f, 1.5f),
        "cylinder" => MeshBuilder.CreateCylinder(0.5f, 2f),
        "cone" => MeshBuilder.CreateCone(0.5f, 1f),
        "flat cone" => MeshBuilder.CreateCone(0.5f, 1f, smooth: false),
        "wedge" => MeshBuilder.CreateWedge(new Vector3(1, 1, 2)),
        "ring" => MeshBuilder.CreateRing(1f, 0.6f, 0.3f),
        "quad" => MeshBuilder.CreateQuad(2, 1),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Triangles are clockwise seen from the front, so cross(b − a, c − a) points out of the front.</summary>
    private static Vector3 FaceNormal(Mesh m, int[] t, int i) =>
        Vector3.Cross(m.Vertices[t[i + 1]] - m.Vertices[t[i]], m.Vertices[t[i + 2]] - m.Vertices[t[i]]);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_valid_and_every_triangle_faces_the_way_its_normals_say(string shape)
    {
        // Validate runs before the loop, so a bad index is reported by the mesh itself and not as
        // an array error in FaceNormal.
        var m = Make(shape);
        m.Validate();
        Assert.True(m.TriangleCount > 0);
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = FaceNormal(m, t, i);
            // The cross product is twice the triangle's area long, so zero means that two corners
            // coincide or that all three lie on one line.
            Assert.True(face.LengthSquared() > 0, $"{shape}: degenerate triangle at {i / 3}");
            // The sum of the three corner normals stands for their average: only the sign of the
            // dot product matters, so nothing is divided. On smooth shapes the corners differ, and
            // no single one has to match the face.
            var stored = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, stored) > 0, $"{shape}: triangle {i / 3} is wound against its normals");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    /// <summary>
    /// Ring and quad are left out because the test needs a solid with its middle inside. A ring's
    /// inner wall faces its middle, and a quad's centroids lie in the same plane as its centre,
    /// which makes the dot product zero.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("wedge")]
    public void Closed_convex_shapes_face_outwards(string shape)
    {
        var m = Make(shape);
        // A point inside: the mean of the distinct corners (a wedge's slope passes through its box centre).
        var distinct = m.Vertices.Distinct().ToArray();
        // Distinct keeps corners that are repeated for separate normals from pulling the mean to
        // one side. The six corners of the 1 × 1 × 2 wedge average to (0, −1/6, 1/3), which is
        // below the slope's height of 1/6 at that z and so inside.
        var center = distinct.Aggregate(Vector3.Zero, (a, v) => a + v) / distinct.Length;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var centroid = (m.Vertices[t[i]] + m.Vertices[t[i + 1]] + m.Vertices[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(FaceNormal(m, t, i), centroid - center) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Shapes_fill_their_stated_size_centred_on_the_origin()
    {
        var box = MeshBuilder.CreateBox(new Vector3(1, 2, 3));
        // Bounds takes a centre and half sizes: 1 × 2 × 3 gives (0.5, 1, 1.5). Halves are exact in
        // floating point, so no tolerance is needed.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.5f, 1, 1.5f)), box.Bounds);
        var cap = MeshBuilder.CreateCapsule(0.3f, 1.5f);
        // The height of 1.5 includes both round caps, so half of it is 0.75. Were the radius added
        // on top, this would read 1.05.
        Assert.Equal(0.75f, cap.Bounds.Extents.Y, 4);
        // Only two decimals are compared, since a round section made of flat segments can fall
        // slightly short of its radius along an axis.
        Assert.Equal(0.3f, cap.Bounds.Extents.X, 2);
        var wedge = MeshBuilder.CreateWedge(new Vector3(1, 1, 2));
        // The slope rises towards +z.
        float topAtBack = wedge.Vertices.Where(v => v.Z > 0.99f).Max(v => v.Y);
        // The wedge is 2 long, so its ends lie at z = ±1 and the 0.99 limits pick out one end
        // each. At the −z end the highest vertex is already at the base, −0.5: the slope runs down
        // to an edge with no wall there.
        float topAtFront = wedge.Vertices.Where(v => v.Z < -0.99f).Max(v => v.Y);
        Assert.Equal(0.5f, topAtBack, 4);
        Assert.Equal(-0.5f, topAtFront, 4);
    }

    [Fact]
    public void Merging_bakes_transform_and_tint_and_keeps_fronts_under_a_mirror()
    {
        var box = MeshBuilder.CreateBox(Vector3.One, new Color(0.5f, 1f, 1f));
        var b = new MeshBuilder();
        b.Append(box, Matrix4x4.CreateTranslation(10, 0, 0), new Color(1f, 0.5f, 1f));
        // The product applies left to right: mirror first, then move, which puts the copy at x =
        // −10. In the other order the mirror would also flip the offset and land it on the first
        // box. A mirror reverses winding, so Append has to turn the index order round to keep the
        // fronts outside.
        b.Append(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), Color.White);
        var m = b.Build();
        m.Validate();
        Assert.Equal(box.VertexCount * 2, m.VertexCount);
        // Mesh colour and tint multiply per channel: (0.5, 1, 1) × (1, 0.5, 1) = (0.5, 0.5, 1).
        // Vertex 0 belongs to the box appended first.
        Assert.Equal(new Color(0.5f, 0.5f, 1f), m.Colors[0]);
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var centroid = (m.Vertices[t[i]] + m.Vertices[t[i + 1]] + m.Vertices[t[i + 2]]) / 3f;
            // The boxes reach only 0.5 from their centres at x = ±10, so the sign of the
            // centroid's x tells which box a triangle came from.
            var center = new Vector3(centroid.X > 0 ? 10 : -10, 0, 0);
            Assert.True(Vector3.Dot(FaceNormal(m, t, i), centroid - center) > 0, $"merged triangle {i / 3} faces inwards");
            // The winding alone could be right while the normals still point as before the mirror,
            // so the stored normal is checked too.
            Assert.True(Vector3.Dot(m.Normals[t[i]], centroid - center) > 0);
        }
    }

    [Fact]
    public void Changes_raise_the_version_and_a_bad_index_is_named()
    {
        var m = new Mesh("Tri") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        int v = m.Version;
        m.Colors = [Color.Red, Color.Red, Color.Red];
        Assert.True(m.Version > v);
        // Reading the version again makes the next check measure MarkChanged alone, not the colour
        // assignment above.
        v = m.Version;
        m.Vertices[2] = new Vector3(0, 5, 0);
        // The corner was written in place, so MarkChanged has to announce it. It must also bring
        // Bounds up to date: y now runs from 0 to 5, which puts the centre at 2.5.
        m.MarkChanged();
        Assert.True(m.Version > v);
        Assert.Equal(2.5f, m.Bounds.Center.Y, 5);

        // Three vertices allow indices 0 to 2. SetTriangles takes the 3 without complaint; the
        // error comes from Validate, which must name both the index and the mesh.
        m.SetTriangles([0, 1, 3], 1);
        var e = Assert.Throws<InvalidOperationException>(m.Validate);
        Assert.Contains("index 3", e.Message);
        Assert.Contains("Tri", e.Message);
        // Setting submesh 1 again replaces its triangles: 3 + 3 = 6 indices remain, where
        // appending would leave 9.
        m.SetTriangles([0, 2, 1], 1);
        m.Validate();
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(6, m.Triangles.Length);
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_and_copies_of_objects_share_until_then()
    {
        using var w = new TestWorld();
        var shared = new Material("Shared") { Color = Color.Red };
        shared.SetColor("_HColor", Color.White);
        var a = w.Spawn<MeshRenderer>("A");
        var b = w.Spawn<MeshRenderer>("B");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material gives the renderer a private copy, which SharedMaterial
        // returns from then on. The write therefore reaches neither the shared material nor B.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        Assert.Equal(Color.White, a.Material.GetColor("_HColor"));
        // Only the first read copies. A new copy at each read would lose the colour set above.
        Assert.Same(a.Material, a.Material);

        // B is the one copied because its Material has not been read, so it still holds the shared
        // instance that the copy should receive.
        var copy = w.Engine.Instantiate(b.SceneObject, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copy.SharedMaterial);
        copy.Material.SetColor("_SColor", Color.Black);
        Assert.False(shared.HasProperty("_SColor"));
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Material_colour_properties_read_and_write_by_name()
    {
        var m = new Material();
        // "_Color" is another way to reach the Color property, white by default. Other names are
        // absent until they are set.
        Assert.Equal(Color.White, m.GetColor("_Color"));
        m.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Green, m.Color);
        Assert.False(m.TryGetColor("_SColor", out _));
        m.SetColor("_SColor", Color.Gray);
        m.SetColor("_SColor", Color.Blue);
        Assert.True(m.TryGetColor("_SColor", out var s));
        Assert.Equal(Color.Blue, s);
        Assert.False(m.IsBlended);
        // Blending follows from the colour's alpha, with no separate switch to set.
        m.Color = Color.Green.WithAlpha(0.5f);
        Assert.True(m.IsBlended);
        Assert.True(new Material("G", "Custom/VertexColorCamera").IsUnlit);
    }

    [Fact]
    public void A_mesh_renderer_without_a_mesh_draws_its_filters_mesh()
    {
        using var w = new TestWorld();
        var o = w.Spawn("Plane");
        var mesh = MeshBuilder.CreateQuad(1, 1);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        // With no mesh of its own the renderer falls back to the filter on the same object; its
        // own mesh wins once set.
        Assert.Same(mesh, r.Mesh);
        var own = MeshBuilder.CreateBox(Vector3.One);
        r.Mesh = own;
        Assert.Same(own, r.Mesh);
    }

    [Fact]
    public void Live_render_components_are_listed_once_each_including_copies_and_leave_when_off_or_destroyed()
    {
        using var w = new TestWorld();
        var world = w.Engine.RenderWorld;
        // The template is constructed directly and not spawned into the world, so its components
        // must not be listed.
        var template = new SceneObject("Template");
        template.AddComponent<MeshRenderer>();
        template.AddComponent<ParticleBurst>();
        Assert.Empty(world.Renderers);

        var a = w.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The second copy is made from a live object whose components are already listed. It must
        // get entries of its own and not inherit the source's.
        var b = w.Engine.Instantiate(a, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, world.Renderers.Count);
        Assert.Equal(2, world.Particles.Count);
        Assert.NotSame(world.Renderers[0], world.Renderers[1]);

        a.SetActive(false);
        Assert.Single(world.Renderers);
        Assert.Same(b.GetComponent<MeshRenderer>(), world.Renderers[0]);
        a.SetActive(true);
        b.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.Same(a.GetComponent<MeshRenderer>(), world.Renderers[0]);
        w.Engine.Destroy(a);
        // The lists are read after a step, so the test does not ask for removal at the moment
        // Destroy is called.
        w.Step();
        Assert.Empty(world.Renderers);
        // B's burst stays listed: switching off its renderer affects that component, not the whole
        // object.
        Assert.Single(world.Particles);
    }
}

public class RenderStaticBatchTests
{
    [Fact]
    public void Still_pieces_merge_into_one_draw_per_material_and_layer_and_follow_their_root()
    {
        using var w = new TestWorld();
        var root = w.Spawn("Course");
        root.Transform.Position = new Vector3(0, 0, 100);
        var stone = new Material("Stone");
        var ice = new Material("Ice");
        var box = MeshBuilder.CreateBox(Vector3.One);
        // The pieces share one box mesh and sit under the root by local position, so they differ
        // only in material, layer and place.
        MeshRenderer Piece(Material m, Vector3 at, int layer = 0)
        {
            var o = new SceneObject("Piece") { Layer = layer };
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = m;
            return r;
        }
        var a = Piece(stone, new Vector3(-2, 0, 0));
        Piece(stone, new Vector3(2, 0, 0));
        Piece(stone, new Vector3(0, 0, 5), layer: 3);
        Piece(stone, new Vector3(0, 0, 6), layer: 3);
        var lone = Piece(ice, new Vector3(0, 3, 0));

        var merged = StaticBatch.Combine(root);
        // The groups are stone on layer 0 with two pieces, stone on layer 3 with two, and ice with
        // one. Only groups of two or more yield a batch.
        Assert.Equal(2, merged.Count);
        Assert.False(a.Enabled);
        Assert.True(lone.Enabled); // alone in its group: left as it is
        var first = merged.Single(m => m.SceneObject.Layer == 0);
        Assert.Equal(box.VertexCount * 2, first.Mesh!.VertexCount);
        // Boxes 1 wide at x = −2 and 2 span −2.5 to 2.5. The merged mesh is held in the root's
        // space, and the root's position then puts its world centre at z = 100.
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), first.Mesh.Bounds.Extents);
        Assert.Equal(new Vector3(0, 0, 100), first.WorldBounds.Center);
        Assert.Equal(3, w.Engine.RenderWorld.Renderers.Count); // two batches and the lone piece
    }
}
