/*
 * Checks how the hero, the bots and the suit parts are put together, not how they move. The first
 * test compares names, tags and links on a built hero and bot, the second measures the suit
 * templates against the bare bone sizes from Core, and the third follows one suit from the
 * templates onto the hero and off again. A suit has to be registered and written into suits_wear
 * before AddHero, because the armour and the worn models are checked straight after it.
 */
using TumbleRun.Hero;
using TumbleRun.State;

namespace TumbleRun.Tests.Hero;

public sealed class PrefabTests
{
    [Fact]
    public void The_hero_and_the_bots_keep_the_names_and_tags_the_course_looks_for()
    {
        using var w = new RunnerWorld(course: false);
        var h = w.AddHero();
        var rig = w.HeroRig!;
        // The bot is in the scene before the lookups below, so they also show that its presence
        // does not get in the way of finding the hero by name or tag.
        var bot = w.AddBot(1, 1.6f);

        Assert.Equal("Hero", rig.Root.Name);
        Assert.Same(w.Engine.Find("Hero"), rig.Root);
        Assert.NotNull(rig.Root.GetComponent<ControllerBones>());
        var body = rig.Frame.Body;
        Assert.Equal("HeroBody", body.Name);
        Assert.Same(rig.Root.Transform, body.Transform.Parent);
        Assert.Equal("Hero", body.Tag);
        Assert.Same(body, w.Engine.FindWithTag("Hero"));
        Assert.Same(h.bodyHero, body.GetComponent<RigidBody>());
        Assert.NotNull(body.GetComponent<Collider>());
        Assert.Equal(10, rig.Bones.bones.Length);
        Assert.All(rig.Bones.bones, b =>
        {
            Assert.Equal("HeroPart", b!.Tag);
            Assert.Same(h, b.GetComponent<CheckGround>()!.heroControllerScript);
            Assert.NotNull(b.GetComponent<Collider>());
        });
        Assert.Equal("Dummy", h.damagePlasticParts[BodySlot.Torso]!.Name);
        Assert.NotNull(h.damagePlasticParts[BodySlot.Torso]!.GetComponent<SkinnedMeshRenderer>());
        Assert.Equal(11, h.damagePlasticParts.Count);
        // Eleven distinct entries mean that no two slots share a place.
        Assert.Equal(11, h.suitPlaces.Distinct().Count());
        Assert.Equal(11, h.targetZoomBones.Distinct().Count());
        float mass = rig.Frame.SlotBodies.Sum(b => b.Mass);
        Assert.InRange(mass, 60f, 90f);

        Assert.Equal("BotBody", bot.Frame.Body.Name);
        Assert.Equal(SceneObject.Untagged, bot.Frame.Body.Tag);
        Assert.All(bot.Bones.bones, b =>
        {
            Assert.NotEqual("HeroPart", b!.Tag);
            Assert.Same(bot.Bot, b.GetComponent<CheckGround>()!.botScript);
        });
        // AddBot leaves the script as BuildBot set it, so a test that wants a bot to act has to
        // enable it first.
        Assert.False(bot.Bot!.Enabled);
    }

    [Fact]
    public void Every_suit_has_eleven_fitted_parts_of_its_own_look()
    {
        var PublicParam = new PublicParam();
        SuitModels.Register(PublicParam);
        var looks = new List<Vector3>();
        foreach (var suit in SuitCatalogue.Names)
        {
            var parts = PublicParam.GetSuitWear(suit);
            Assert.NotNull(parts);
            Assert.Equal(BodySlot.Count, parts!.Length);
            Assert.Equal(BodySlot.Count, parts.Distinct().Count());
            var colour = Vector3.Zero;
            int vertices = 0;
            for (int slot = 0; slot < BodySlot.Count; slot++)
            {
                var part = parts[slot]!;
                Assert.True(part.IsTemplate);
                var mesh = part.GetComponent<MeshRenderer>()!.Mesh!;
                Assert.True(mesh.VertexCount > 20);
                Assert.False(part.GetComponent<Collider>()!.Enabled); // on only once knocked off
                // It covers the bare part of its slot, and is not much larger.
                var bare = Core(slot);
                var size = mesh.Bounds.Size;
                // Width and height are compared, depth is not. A bare part 0.2 wide and 0.4 high
                // needs a model 0.19 to 0.48 wide and 0.32 to 0.88 high.
                Assert.True(size.X >= bare.X * 0.95f && size.Y >= bare.Y * 0.8f, $"{suit} {BodySlot.Name(slot)} {size} over {bare}");
                Assert.True(size.X <= bare.X * 2.4f && size.Y <= bare.Y * 2.2f, $"{suit} {BodySlot.Name(slot)} {size} over {bare}");
                foreach (var c in mesh.Colors) colour += new Vector3(c.R, c.G, c.B);
                vertices += mesh.VertexCount;
            }
            // The sum runs over all the parts before it is divided, so a part with many vertices
            // weighs more in the suit's tint than a plain one.
            looks.Add(colour / vertices);
        }
        // Told apart by colour: no two suits share an overall tint.
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
                Assert.True(Vector3.Distance(looks[a], looks[b]) > 0.04f, $"{SuitCatalogue.Names[a]} and {SuitCatalogue.Names[b]} look alike");
    }

    /// <summary>The size of a slot's bone: what a suit part has to cover.</summary>
    private static Vector3 Core(int slot)
    {
        if (slot == BodySlot.Torso) return DummyFrame.TorsoSize;
        var def = DummyFrame.DefOf(slot);
        // A sphere keeps its radius in Size.X, and the remaining shapes keep a radius in X and a
        // full height in Y: X 0.1 and Y 0.4 give 0.2 by 0.4 by 0.2.
        return def.Shape switch
        {
            DummyFrame.Shape.Box => def.Size,
            DummyFrame.Shape.Sphere => new Vector3(def.Size.X * 2f),
            _ => new Vector3(def.Size.X * 2f, def.Size.Y, def.Size.X * 2f),
        };
    }

    [Fact]
    public void A_hero_in_a_whole_suit_wears_every_model_on_its_place_and_throws_them_off_whole()
    {
        using var w = new RunnerWorld(course: false);
        var PublicParam = w.PublicParam;
        SuitModels.Register(PublicParam);
        for (int i = 0; i < BodySlot.Count; i++) PublicParam.suits_wear[i] = "dino";
        var h = w.AddHero();
        // Each of the eleven slots counts one point, and the suit adds the power of its parts on
        // top.
        Assert.Equal(11 + PublicParam.dino_suit_power.Sum(), h.damage_max);
        var parts = PublicParam.GetSuitWear("dino")!;
        for (int i = 0; i < BodySlot.Count; i++)
        {
            var worn = h.wearedSuitParts[i]!;
            Assert.Same(h.suitPlaces[i]!.Transform, worn.Transform.Parent);
            // The template's own offset has to survive the move to the new parent, as it is what
            // fits the model to its place.
            Assert.Equal(parts[i]!.Transform.LocalPosition, worn.Transform.LocalPosition);
            Assert.False(h.damageParts[i]!.ActiveSelf);
        }
        // A hero starts with die set; clearing it by hand puts it in play without the push that
        // ActivateHero gives.
        h.die = false;
        h.TakeSuitPart(h.wearedSuitParts[BodySlot.Head]!, BodySlot.Head);
        // Looking among the scene roots shows that the helmet has left the hero, and Single fails
        // on a second copy as well as on none.
        var helmet = w.World.Scene.Roots.Single(r => r.Name.StartsWith("dino_Head"));
        Assert.True(helmet.GetComponent<Collider>()!.Enabled);
        Assert.NotNull(helmet.GetComponent<RigidBody>());
        Assert.True(h.damageParts[BodySlot.Head]!.ActiveSelf);
    }
}
