/*
 * Checks how a hit on the hero is spent on suit and body parts, and what follows on the counter,
 * the red frame, the haptics and the flying pieces. Most tests get a hero from Running, which sets
 * the hit power directly, and strike through Hit, which skips the cooldown. Tests about the
 * cooldown, protection or flying parts advance the simulated world with Run or Step instead. Parts
 * are drawn at random from a seed, so the assertions are on totals that hold for whichever parts
 * are drawn.
 */
using TumbleRun.Hero;
using TumbleRun.State;

namespace TumbleRun.Tests.Hero;

public sealed class DamageTests
{
    /// <summary>A hero in the run (not out), dressed by <paramref name="dress"/>, hit for <paramref name="power"/> points.</summary>
    private static RunnerWorld Running(int power, Action<PublicParam>? dress = null, int seed = 3)
    {
        // The order matters. The suit has to be set before AddHero, which dresses the hero from
        // it; die and damagePower come after, because adding the hero sets the power from the
        // level. Haptics are cleared last, so that later counts hold only the pulses of hits.
        var w = new RunnerWorld(seed, course: false);
        dress?.Invoke(w.PublicParam);
        var h = w.AddHero();
        h.die = false;
        h.damagePower = power;
        w.Engine.Haptics.Clear();
        return w;
    }

    /// <summary>One hit through the entry, with the cooldown taken as over.</summary>
    private static void Hit(HeroController h)
    {
        // A hit starts the cooldown, and SetDamage does nothing until that is over. Without this
        // line a second call in the same frame would be lost.
        h.damageOk = true;
        h.SetDamage();
    }

    /// <summary>
    /// A slot's item becomes null when its body part is lost. A fallen suit part does not change
    /// this count, which starts at 11.
    /// </summary>
    private static int BodyPartsLeft(HeroController h) => h.plasticPartsOrder.Count(p => p.item != null);

    /// <summary>
    /// The seeds change which parts are drawn, and the sums below must hold for each of them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_hit_spends_exactly_its_points_on_suit_parts_first_and_body_parts_after(int seed)
    {
        // Soaked: a part of 15 takes a hit of 10 and stays on with 5.
        using (var w = Running(10, PublicParam => SuitKit.WearAll(PublicParam, "boxman", 15), seed))
        {
            var h = w.Hero;
            Hit(h);
            // A part that only soaks a hit is not lost, so the count of lost parts stays at zero.
            Assert.Equal(0, h.damage_count);
            Assert.Equal(10, h.suitPartsOrder.Sum(s => 15 - s.power));
            Assert.Single(h.suitPartsOrder, s => s.power == 5);
            Assert.All(h.wearedSuitParts, p => Assert.NotNull(p));
            // The counter shows body parts and suit power together: 11 + 165 - 10 = 166.
            Assert.Equal((11 + 11 * 15 - 10).ToString(), w.Counter.Text);
        }

        // Knocked off: parts of 4 fall and the rest of the hit goes on to further draws.
        using (var w = Running(10, PublicParam => SuitKit.WearAll(PublicParam, "boxman", 4), seed))
        {
            var h = w.Hero;
            Hit(h);
            int fallen = h.suitPartsOrder.Count(s => s.item == null);
            int soaked = h.suitPartsOrder.Where(s => s.item != null).Sum(s => 4 - s.power);
            int bodyLost = 11 - BodyPartsLeft(h);
            // One fallen part cannot use up the hit. It takes 4, and its bare slot can take 1 more
            // if drawn again, which leaves 5 points and so fells another part of 4.
            Assert.True(fallen >= 2);
            // Accounts for all ten points. Draws of 4, 4 and 2 give two fallen and two soaked;
            // draws of 4, 1, 4 and 1 give two fallen and two body parts lost.
            Assert.Equal(10, fallen * 4 + soaked + bodyLost);
            Assert.Equal(fallen + bodyLost, h.damage_count);
            Assert.Equal(fallen, h.wearedSuitParts.Count(p => p == null));
        }

        // Exactly its power: one part falls and the hit ends there.
        using (var w = Running(10, PublicParam => SuitKit.WearAll(PublicParam, "boxman", 10), seed))
        {
            var h = w.Hero;
            Hit(h);
            // Power equal to the hit is the boundary: the part falls at zero, and no point is left
            // over for the body.
            Assert.Equal(1, h.damage_count);
            Assert.Single(h.suitPartsOrder, s => s.item == null);
            Assert.All(h.suitPartsOrder.Where(s => s.item != null), s => Assert.Equal(10, s.power));
            Assert.Equal(11, BodyPartsLeft(h));
            Assert.Equal(1, w.Ui.ZoomsShown);
        }

        // Bare, a hit of 3 takes three body parts.
        using (var w = Running(3, seed: seed))
        {
            var h = w.Hero;
            Hit(h);
            Assert.Equal(8, BodyPartsLeft(h));
            Assert.Equal(3, h.damage_count);
            Assert.Equal("8", w.Counter.Text);
            // One zoom is shown for each part lost, not one for the hit.
            Assert.Equal(3, w.Ui.ZoomsShown);
            Assert.False(h.die);
        }
    }

    /// <summary>
    /// The number of hits is 11 parts divided by the power, rounded up. A power of 3 leaves 8, 5, 2
    /// and then 0, so the fourth hit is fatal.
    /// </summary>
    [Theory]
    [InlineData(1, 11)]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    public void The_fatal_hit_comes_only_with_the_last_bare_part_and_is_reported_once(int power, int hitsToDefeat)
    {
        using var w = Running(power);
        var h = w.Hero;
        for (int i = 1; i < hitsToDefeat; i++)
        {
            Hit(h);
            Assert.False(h.die);
            Assert.True(BodyPartsLeft(h) >= 1);
            Assert.Equal(0, w.Ui.WastedCalls);
        }
        Hit(h);
        Assert.True(h.die);
        Assert.Equal(1, w.Ui.WastedCalls);
        // A last hit may carry more points than there are parts: with a power of 3, only two are
        // left to take. The surplus must not be counted as lost parts.
        Assert.Equal(11, h.damage_count);
        Assert.Equal("0", w.Counter.Text);
        Assert.Equal(HeroController.CounterRed, w.Counter.Color);
        Assert.True(h.damage_max <= 0);

        // Out: later hits buzz and start the cooldown, but take nothing and report nothing.
        int count = h.damage_count, max = h.damage_max;
        Hit(h);
        Hit(h);
        Assert.Equal(1, w.Ui.WastedCalls);
        Assert.Equal(count, h.damage_count);
        Assert.Equal(max, h.damage_max);
        Assert.Equal("0", w.Counter.Text);
        // The buzz comes before the check for being out, so the two late hits add their pulses:
        // with a power of 3 that makes 4 + 2 = 6.
        Assert.Equal(hitsToDefeat + 2, w.Pulses(HapticPulse.Medium));
    }

    [Fact]
    public void A_worn_part_slot_keeps_its_body_part_and_can_be_drawn_again()
    {
        // A single helmet with a power of 1 makes the head the one slot that must be drawn twice,
        // first for the suit part and then for the body part.
        using var w = Running(1, PublicParam =>
        {
            SuitKit.Holder(PublicParam, "iron");
            PublicParam.suits_wear[BodySlot.Head] = "iron";
            PublicParam.iron_suit_power[BodySlot.Head] = 1;
        });
        var h = w.Hero;
        var rig = w.HeroRig!;
        // Shared by both loops as a limit, so a slot that is never drawn ends in a failed
        // assertion and not in an endless test.
        int hits = 0;
        while (h.wearedSuitParts[BodySlot.Head] != null && hits++ < 200) Hit(h);
        Assert.True(rig.Parts[BodySlot.Head].ActiveSelf, "the head shows again under the fallen helmet");
        Assert.Equal(Dummy.BoneProtect, w.Informer.damageImages[BodySlot.Head]!.Color);
        // Losing the helmet must not mark the bone as broken; that happens only when the head
        // itself goes.
        Assert.NotEqual(HeroController.BrokenBoneLayer, h.targetZoomBones[BodySlot.Head]!.Layer);

        while (!h.die && hits++ < 400) Hit(h);
        Assert.True(h.die);
        // Eleven body parts and the helmet make twelve losses.
        Assert.Equal(12, h.damage_count);
        Assert.Equal(Dummy.BoneActive, w.Informer.damageImages[BodySlot.Head]!.Color);
        Assert.All(h.targetZoomBones, b => Assert.Equal(HeroController.BrokenBoneLayer, b!.Layer));
    }

    [Fact]
    public void Knocked_off_parts_fly_loose_and_are_gone_a_second_later()
    {
        using var w = new RunnerWorld(5);
        var h = w.AddHero();
        w.Run(1.6f);
        h.die = false;
        h.damagePower = 1;
        SceneObject? part = null;
        // Each try is a hit of one point. The search stops at the first emptied slot, whose index
        // in plasticPartsOrder also finds the object in the rig.
        for (int tries = 0; part == null && tries < 20; tries++)
        {
            Hit(h);
            part = h.plasticPartsOrder.Select((p, i) => p.item == null ? w.HeroRig!.Parts[i] : null).FirstOrDefault(p => p != null);
        }
        Assert.NotNull(part);
        // The same slot number leads to the zoom bone and to the damageParts entry checked below.
        int slot = Array.IndexOf(w.HeroRig!.Parts, part);
        Assert.Null(part!.Transform.Parent);
        Assert.Equal(HeroController.LooseLayer, part.Layer);
        var rb = part.GetComponent<RigidBody>()!;
        Assert.NotNull(part.GetComponent<PertDestroyDelay>());
        Assert.True(part.GetComponent<Collider>()!.Enabled);
        // The small margin allows for float rounding at the spin limit.
        Assert.InRange(rb.AngularVelocity.Length(), 0f, HeroController.LooseSpinLimit + 1e-3f);
        var start = part.Transform.Position;
        Assert.Same(h.targetZoomBones[slot], w.Ui.LastZoomBone);

        w.Run(0.5f);
        Assert.True(part.Transform.Position.Y > start.Y + 0.5f || part.Transform.Position.X > start.X + 0.4f, "the part was thrown");
        Assert.False(part.IsDestroyed);
        // Together with the half second above this makes 1.1 seconds, just past the moment at
        // which the loose part is removed.
        w.Run(0.6f);
        Assert.True(part.IsDestroyed);
        Assert.True(h.damageParts[slot]!.IsDestroyed);
    }

    [Fact]
    public void The_torso_leaves_its_mesh_behind_and_a_piece_flies_instead_after_every_other_part()
    {
        using var w = Running(10);
        var h = w.Hero;
        var torso = w.HeroRig!.Parts[BodySlot.Torso];
        Assert.Equal("Dummy", torso.Name);
        // Ten points against eleven parts leave exactly one, so the torso is either already gone
        // or the last part on the body. The branches below cover both.
        Hit(h); // ten body parts: the torso goes unless it is the last one
        // the piece waits switched off from the start of the run, and shows only when it flies
        var pieces = w.World.Scene.Roots.Where(r => r.Name == "body_fix" && r.ActiveSelf).ToList();
        if (h.plasticPartsOrder[BodySlot.Torso].item == null)
        {
            Assert.False(torso.GetComponent<SkinnedMeshRenderer>()!.Enabled);
            var piece = Assert.Single(pieces);
            Assert.NotNull(piece.GetComponent<RigidBody>());
            Assert.NotNull(piece.GetComponent<PertDestroyDelay>());
        }
        else Assert.Empty(pieces);
        Hit(h);
        Assert.True(h.die);
        // Whichever hit took the torso, there is still one piece in the scene and it is now
        // switched on, so the waiting piece was used and no second one was made.
        Assert.Single(w.World.Scene.Roots, r => r.Name == "body_fix");
        Assert.Single(w.World.Scene.Roots, r => r.Name == "body_fix" && r.ActiveSelf);
    }

    [Fact]
    public void A_second_hit_inside_the_cooldown_does_nothing()
    {
        using var w = new RunnerWorld(course: false);
        var h = w.AddHero();
        h.damagePower = 1;
        h.ActivateHero();
        w.Run(0.6f); // the first controlled frames start the cooldown; it runs out after half a second
        Assert.True(h.damageOk);
        h.SetDamage();
        Assert.Equal("10", w.Counter.Text);
        w.Run(0.2f);
        h.SetDamage();
        Assert.Equal("10", w.Counter.Text);
        Assert.Equal(1, w.Pulses(HapticPulse.Medium));
        // The third call comes 0.6 seconds after the hit that counted, but only 0.4 after the
        // ignored one. It can succeed only because an ignored hit does not start the half second
        // again.
        w.Run(0.4f);
        h.SetDamage();
        Assert.Equal("9", w.Counter.Text);
    }

    [Fact]
    public void The_counter_turns_red_and_the_frame_shows_on_the_first_hit_that_leaves_nine_or_less()
    {
        using var w = Running(1);
        var h = w.Hero;
        // The border is tested from both sides: 10 leaves the frame off and the counter in its
        // normal colour, 9 switches both.
        Hit(h);
        Assert.Equal("10", w.Counter.Text);
        Assert.False(w.RedFrame.ActiveSelf);
        Assert.NotEqual(HeroController.CounterRed, w.Counter.Color);
        Hit(h);
        Assert.Equal("9", w.Counter.Text);
        Assert.True(w.RedFrame.ActiveSelf);
        Assert.Equal(HeroController.CounterRed, w.Counter.Color);
        Hit(h);
        Assert.True(w.RedFrame.ActiveSelf);
    }

    [Fact]
    public void Protection_makes_every_hit_do_nothing_at_all()
    {
        using var w = new RunnerWorld(course: false);
        var PublicParam = w.PublicParam;
        // Set before the hero is added, because the hit power and the bubble are decided at that
        // point.
        PublicParam.enableProtection = true;
        var h = w.AddHero();
        Assert.Equal(0, h.damagePower);
        Assert.True(h.protectedEnable);
        Assert.True(h.protectionBubble!.ActiveSelf);
        h.ActivateHero();
        // A full second outlasts the cooldown, so it is the protection and not the cooldown that
        // stops the hits below.
        w.Run(1f);
        float timer = h.damageTimer;
        for (int i = 0; i < 5; i++)
        {
            h.SetDamage();
            w.Step();
        }
        Assert.Equal(0, w.Pulses(HapticPulse.Medium));
        Assert.Equal("11", w.Counter.Text);
        Assert.Equal(0, h.damage_count);
        // The timer must not have been set back, as it would be if one of the five calls had
        // started a cooldown.
        Assert.True(h.damageTimer >= timer);
        Assert.True(Vector3.Distance(h.protectionBubble.Transform.Position, w.Body.Position) < 0.2f, "the bubble follows the body");
    }

    /// <summary>
    /// A damage timer of 0 gives the default cooldown of half a second, while 1.25 is taken as it
    /// is. The test level overrides its inputs: base damage 9, protection and a timer of 2 still
    /// give one point and half a second.
    /// </summary>
    [Theory]
    // level, level_ga, base damage, protection, damage timer → power, cooldown
    [InlineData(0, 0, 0, false, 0f, 5, 0.5f)]
    [InlineData(1, 0, 4, false, 1.25f, 6, 1.25f)]
    [InlineData(1, 1, 0, false, 0f, 3, 0.5f)]
    [InlineData(2, 7, 0, false, 0f, 3, 0.5f)]        // past the list: its last entry
    [InlineData(0, 0, 120, false, 0f, 100, 0.5f)]   // limited to 100
    [InlineData(0, 0, -9, false, 0f, 0, 0.5f)]      // and to 0
    [InlineData(0, 0, 0, true, 0f, 0, 0.5f)]
    [InlineData(PublicParam.TestLevel, 0, 9, true, 2f, 1, 0.5f)] // the test level: one point a hit, even protected
    public void TheHitPowerFollowsTheLevel(int level, int levelGa, int baseDamage, bool protect, float timer, int power, float cooldown)
    {
        // The parameters are filled in before AddHero, which works out the power and the cooldown
        // from them; changing them afterwards would not test that step.
        using var w = new RunnerWorld(course: false);
        var PublicParam = w.PublicParam;
        PublicParam.level = level;
        PublicParam.level_ga = levelGa;
        PublicParam.base_damage = baseDamage;
        PublicParam.enableProtection = protect;
        PublicParam.damage_timer = timer;
        var h = w.AddHero();
        Assert.Equal(power, h.damagePower);
        Assert.Equal(cooldown, h.damage_waiting);
        if (level != PublicParam.TestLevel) return;

        h.die = false;
        // Only the test level row gets this far. It shows that the single point really lands
        // although protection is on: 11 becomes 10.
        Hit(h);
        Assert.Equal("10", w.Counter.Text);
        Assert.Equal(1, h.damage_count);
    }

    [Fact]
    public void Shields_fly_one_per_point_and_a_hit_of_nothing_sends_none()
    {
        using var w = new RunnerWorld(course: false);
        var hud = w.World.Spawn("Hud");
        var start = w.World.Spawn("Start");
        var end = w.World.Spawn("End");
        end.Transform.Position = new Vector3(3, 2, 0);
        var anim = hud.AddComponent<DefenseAnimation>();
        anim.start_point = start;
        anim.end_point = end;
        anim.shield = new SceneObject("Shield");
        // shields are copies made at the start and kept switched off between flights
        int Flying() => Enumerable.Range(0, start.Transform.ChildCount).Count(i => start.Transform.GetChild(i).SceneObject.ActiveSelf);
        anim.PlayAnimation(0);
        w.Run(0.3f);
        Assert.Equal(0, Flying());

        anim.PlayAnimation(4);
        w.Step();
        // One frame after the call no shield is visible yet; a quarter of a second later the four
        // are in the air together.
        Assert.Equal(0, Flying());
        w.Run(0.25f);
        Assert.Equal(4, Flying());
        Assert.Equal(4, anim.curCoin);
        // The routine that sends the shields off has ended while they are still flying, so the
        // flights do not depend on it.
        Assert.Equal(0, w.Engine.Scheduler.RunningRoutines);
        w.Run(0.6f);
        Assert.Equal(0, Flying()); // each copy is gone when it reaches the counter
        // Counts the copies that are switched off as well. A second flight of three, fewer than
        // the four before, must leave this number unchanged.
        int kept = start.Transform.ChildCount;
        anim.PlayAnimation(3);
        w.Run(1f);
        Assert.Equal(kept, start.Transform.ChildCount); // the next hit's shields are the same copies
    }
}
