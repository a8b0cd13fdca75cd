/*
 * Tests how suit parts are put on the hero of a run and on the dummy in the menu.
 * PublicParam.suits_wear names the suit worn in each of the eleven body slots, and the same slot
 * index picks the part's power, its place and the body part it hides. The tests fill that state
 * first, then add the hero or call the menu's Wear, which read it. Armour is checked as 11 plus
 * the powers of the worn parts. The last tests cover what the dummy shows after a run and how its
 * turntable spins.
 */
using TumbleRun.Hero;
using TumbleRun.State;

namespace TumbleRun.Tests.Hero;

public sealed class WearTests
{
    /// <summary>
    /// Position, angles and scale are each compared by distance, with a looser limit for the
    /// angles. Euler angles count as plain numbers here, so 359.99 and 0 would be far apart; the
    /// failure message prints the actual angles for that reason.
    /// </summary>
    private static void AssertFitted(SceneObject copy, int slot, Vector3 scale)
    {
        Assert.True(Vector3.Distance(SuitKit.FitPosition(slot), copy.Transform.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(SuitKit.FitAngles(slot), copy.Transform.LocalEulerAngles) < 1e-2f, $"{copy.Transform.LocalEulerAngles}");
        Assert.True(Vector3.Distance(scale, copy.Transform.LocalScale) < 1e-5f);
    }

    [Fact]
    public void A_hero_in_no_suit_has_eleven_points_and_eleven_bare_parts()
    {
        using var w = new RunnerWorld(course: false);
        var PublicParam = w.PublicParam;
        var h = w.AddHero();
        // With nothing worn no power is added, so the hero's maximum, its armour, the shared state
        // and the counter all show the base of 11.
        Assert.Equal(11, h.damage_max);
        Assert.Equal(11, h.armor);
        Assert.Equal(11, PublicParam.current_power);
        Assert.Equal("11", w.Counter.Text);
        Assert.Equal(11, h.plasticPartsOrder.Count);
        Assert.Equal(w.HeroRig!.Parts, h.plasticPartsOrder.Select(p => p.item));
        // An unworn slot still has its entry, with no item and power 0, so the list can be indexed
        // by slot.
        Assert.All(h.suitPartsOrder, s => { Assert.Null(s.item); Assert.Equal(0, s.power); });
        Assert.Equal(11, h.wearedSuitParts.Count);
        Assert.All(h.wearedSuitParts, Assert.Null);
        Assert.All(w.HeroRig.Parts, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void A_worn_part_adds_its_power_hides_the_body_part_and_sits_on_its_place()
    {
        using var w = new RunnerWorld(course: false);
        var PublicParam = w.PublicParam;
        var wear = SuitKit.Holder(PublicParam, "iron");
        PublicParam.suits_wear[3] = "iron";
        PublicParam.iron_suit_power[3] = 6;
        // The hero is scaled in the hook, and the fitted copy is later expected to carry the same
        // 1.2 as its local scale.
        var h = w.AddHero(before: x => x.Transform.LocalScale = new Vector3(1.2f));
        // Base 11 plus the 6 set for slot 3 gives 17.
        Assert.Equal(17, h.damage_max);
        Assert.Equal(17, PublicParam.current_power);
        Assert.Equal("17", w.Counter.Text);
        var order = h.suitPartsOrder[3];
        Assert.Equal(6, order.power);
        var copy = order.item!;
        // The hero wears a copy, so the part in the suit's holder stays as the source for the next
        // dressing.
        Assert.NotSame(wear.parts[3], copy);
        Assert.Same(copy, h.wearedSuitParts[3]);
        Assert.Same(h.suitPlaces[3], copy.Transform.Parent!.SceneObject);
        AssertFitted(copy, 3, new Vector3(1.2f));
        Assert.False(h.damageParts[3]!.ActiveSelf);
        // Just the body part under the suit part is hidden: 11 - 1 = 10 stay active.
        Assert.Equal(10, h.damageParts.Count(p => p!.ActiveSelf));
        Assert.False(copy.GetComponent<Collider>()!.Enabled); // worn parts are not part of the frame's shape
        Assert.Same(wear.parts[3], h.inportPart);
    }

    /// <summary>
    /// Builds a world with the menu dummy in its scene, so that stepping the world also runs the
    /// dummy. The caller owns the world and must dispose it; a tuple can't be declared with using,
    /// hence the extra variable in the tests.
    /// </summary>
    private static (RunnerWorld w, HeroInMenu menu, SceneObject turntable) Menu()
    {
        var w = new RunnerWorld(course: false);
        var built = MenuDummy.Build();
        w.World.Scene.Add(built.Turntable);
        return (w, built.Menu, built.Turntable);
    }

    [Fact]
    public void The_menu_dummy_wears_the_worn_list_on_the_interface_layer_and_sets_the_armour()
    {
        var (w, menu, _) = Menu();
        using var _w = w;
        var PublicParam = w.PublicParam;
        SuitKit.Holder(PublicParam, "iron");
        SuitKit.Holder(PublicParam, "boxman");
        PublicParam.suits_wear[3] = "iron";
        PublicParam.suits_wear[10] = "boxman";
        // Both powers are read from the state, so the sum holds whatever the catalogue's figures
        // are.
        int expected = 11 + PublicParam.iron_suit_power[3] + PublicParam.boxman_suit_power[10];

        menu.Wear();
        menu.Wear(); // every call redresses from scratch
        // The children are counted after a step, by which time the copies from the first call must
        // be gone.
        w.Step();
        Assert.Equal(expected, PublicParam.current_power);
        for (int i = 0; i < BodySlot.Count; i++)
        {
            var place = menu.Places[i]!.Transform;
            // After Wear each place has one child whether or not a suit is worn there, so a second
            // child would be a leftover from the earlier call.
            var only = Assert.Single(place.Children).SceneObject;
            bool worn = i is 3 or 10;
            Assert.Equal(!worn, menu.BodyParts[i]!.ActiveSelf);
            Assert.False(menu.Skeleton[i]!.ActiveSelf);
            if (!worn)
            {
                Assert.Equal(0, only.Transform.ChildCount); // an empty stand-in
                continue;
            }
            AssertFitted(only, i, Vector3.One);
            Assert.Equal(HeroInMenu.InterfaceLayer, only.Layer);
            // The layer is checked on the copy and on its direct children, since a child may carry
            // a layer of its own.
            Assert.All(only.Transform.Children, c => Assert.Equal(HeroInMenu.InterfaceLayer, c.SceneObject.Layer));
        }
    }

    [Fact]
    public void One_suit_shows_only_its_owned_parts_and_leaves_the_armour_figure()
    {
        var (w, menu, _) = Menu();
        using var _w = w;
        var PublicParam = w.PublicParam;
        SuitKit.Holder(PublicParam, "pepe");
        // 23 is not the 11 of a bare dummy, so a recalculation by WearOneSuit would show.
        PublicParam.current_power = 23;

        menu.WearOneSuit("pepe");
        w.Step();
        // No pepe part is owned yet, so nothing is put on. The places stay without any child,
        // unlike after Wear, which leaves an empty one.
        Assert.All(menu.Places, p => Assert.Equal(0, p!.Transform.ChildCount));
        Assert.All(menu.BodyParts, p => Assert.True(p!.ActiveSelf));

        // Price 0 makes slots 2 and 7 owned; suits_wear plays no part in this view.
        PublicParam.pepe_suit_price[2] = 0;
        PublicParam.pepe_suit_price[7] = 0;
        menu.WearOneSuit("pepe");
        w.Step();
        Assert.Equal(23, PublicParam.current_power);
        for (int i = 0; i < BodySlot.Count; i++)
        {
            bool owned = i is 2 or 7;
            Assert.Equal(owned ? 1 : 0, menu.Places[i]!.Transform.ChildCount);
            Assert.Equal(!owned, menu.BodyParts[i]!.ActiveSelf);
        }
    }

    [Fact]
    public void After_a_run_the_menu_dummy_shows_what_came_off_and_what_broke()
    {
        var (w, menu, _) = Menu();
        using var _w = w;
        var PublicParam = w.PublicParam;
        SuitKit.Holder(PublicParam, "boxman");
        PublicParam.suits_wear[5] = "boxman";
        PublicParam.suits_wear[6] = "boxman";
        var h = w.AddHero();
        // ShowDamages needs the hero of the run, whose lost parts it shows on the dummy.
        menu.heroControllerScipt = h;

        h.TakeSuitPart(h.wearedSuitParts[5]!, 5);        // slot 5: the suit part came off, the body part stayed
        h.TakePlasticPart(h.damagePlasticParts[8]!, 8);  // slot 8: the body part came off
        // The part taken off is not destroyed at once; after 1.2 s it must be, which is the state
        // the menu meets after a run.
        w.Run(1.2f);
        Assert.True(h.damageParts[8]!.IsDestroyed);

        // Wear has to come first: it dresses slots 5 and 6 from suits_wear, and ShowDamages then
        // removes what the run cost. The other way round, Wear would dress the dummy afresh and
        // hide the losses.
        menu.Wear();
        menu.ShowDamages();
        w.Step();
        Assert.True(menu.BodyParts[5]!.ActiveSelf);
        Assert.Equal(0, menu.Places[5]!.Transform.ChildCount);
        Assert.False(menu.BodyParts[8]!.ActiveSelf);
        Assert.True(menu.Skeleton[8]!.ActiveSelf);
        // Slot 6 lost nothing in the run, so its suit part is still on.
        var worn = Assert.Single(menu.Places[6]!.Transform.Children).SceneObject;
        Assert.Equal(HeroInMenu.InterfaceLayer, worn.Layer);
        Assert.False(menu.BodyParts[6]!.ActiveSelf);
        for (int i = 0; i < BodySlot.Count; i++)
            if (i is not (5 or 6 or 8))
            {
                Assert.True(menu.BodyParts[i]!.ActiveSelf);
                Assert.False(menu.Skeleton[i]!.ActiveSelf);
                // The empty children that Wear leaves in unworn places are gone after ShowDamages.
                Assert.Equal(0, menu.Places[i]!.Transform.ChildCount);
            }
    }

    [Fact]
    public void The_menu_dummy_turns_a_hundred_and_twenty_degrees_a_second_while_asked()
    {
        var (w, menu, turntable) = Menu();
        using var _w = w;
        w.Run(0.5f);
        // 120 degrees a second for 0.5 s is 60. The turntable turns without being asked, so
        // rotateHero starts out true.
        Assert.Equal(60f, turntable.Transform.LocalEulerAngles.Y, 1);
        menu.rotateHero = false;
        w.Run(0.5f);
        Assert.Equal(60f, turntable.Transform.LocalEulerAngles.Y, 1);
    }
}
