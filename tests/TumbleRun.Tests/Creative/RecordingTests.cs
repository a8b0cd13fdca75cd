/*
 * Covers the recording of a run into numbered slots, its replay, and the course rebuilds that both
 * bring about, with the background colours and number fields of the panel. A recording adds one
 * sample per physics step to seven tracks, six of vectors and one of camera angles, stored under a
 * prefix plus the slot number. Choosing a slot loads its tracks, so tests that write tracks by
 * hand do so before they select the slot. Frames run at 60 a second and physics at 50, which is
 * why sample counts are worked out from steps and not from frames.
 */
using TumbleRun.Creative;
using TumbleRun.Course;
using TumbleRun.State;

namespace TumbleRun.Tests.Creative;

public sealed class RecordingTests
{
    /// <summary>
    /// Prefixes only: the slot number is appended, as in heroPos_3. The seventh track, fowCam_,
    /// holds floats and is checked separately.
    /// </summary>
    private static readonly string[] VectorTracks = ["heroPos_", "heroRot_", "bot1Pos_", "bot1Rot_", "bot2Pos_", "bot2Rot_"];

    [Fact]
    public void A_recording_of_n_steps_stores_n_entries_under_each_of_the_seven_keys_and_names_its_slot()
    {
        var store = new MemorySaveStore();
        // The level is set through the before hook because it must be in place when the scene
        // builds its course and the panel starts.
        using (var play = new CreativeFixture(store, PublicParam => PublicParam.level = 2))
        {
            var PublicParam = play.PublicParam;
            var p = play.Panel;
            // Assigning Value selects the slot as a pick from the list would, and the choice is
            // saved at once.
            p.recDrop!.Value = 3;
            Assert.Equal(3, store.LoadInt("recId"));
            // R is read in the frame's update, after that frame's physics steps
            play.Input.Then(i => i.PressKey(Key.R)).Then(i => i.ReleaseKey(Key.R));
            play.Step();
            // Read after the frame that starts the recording: its physics steps ran before R was
            // seen, so they are not part of the tracks.
            long from = play.Engine.Physics.StepCount;
            Assert.True(p.recording);
            Assert.True(p.recDot!.ActiveSelf);
            Assert.Equal(Customization.StopRecCaption, p.recText!.Text);
            Assert.True(play.Ui.RunStarted);
            play.Step(90);
            play.Input.Then(i => i.PressKey(Key.R)).Then(i => i.ReleaseKey(Key.R));
            play.Step();
            // Read after the stopping frame, whose physics steps still ran with the recording on.
            // The difference between the two counts is therefore the exact number of samples.
            long to = play.Engine.Physics.StepCount;
            play.Step();
            Assert.False(p.recording);
            Assert.False(p.recDot.ActiveSelf);
            int n = p.HeroPositions.Count;
            Assert.Equal(to - from, n);
            // 91 / 60 * 50 is about 75.8, so 75 or 76 samples are expected, and the range leaves
            // some room around that.
            Assert.InRange(n, 70, 80); // 91 frames of 1/60 s at 50 steps a second
            foreach (var t in VectorTracks) Assert.Equal(n, store.LoadVector3List(t + "3").Count);
            Assert.Equal(n, store.LoadFloatList("fowCam_3").Count);
            // the hero's body moved on, its root did not
            var heroTrack = store.LoadVector3List("heroPos_3");
            // The first and last samples must differ, or a track that repeats a single pose would
            // pass the count checks above.
            Assert.NotEqual(heroTrack[0], heroTrack[^1]);
            Assert.Equal(Vector3.Zero, p.hero!.Transform.Position);

            // the slot's name is the global level at the start, under its key; its option shows
            // the slot and the level as the badge shows it, and the slots never recorded as empty
            Assert.Equal(2, PublicParam.GlobalLevel);
            // Slot 3 is named under dropItem4Name since the keys count from 1. The stored level 2
            // counts from 0, so the option shows it as level 3.
            Assert.Equal("2", store.LoadString("dropItem4Name"));
            Assert.Equal("Slot 3 — level 3", p.recDrop.options[3]);
            Assert.Equal("Slot 3 — level 3", p.recDrop.captionText!.Text);
        }
        // A new engine on the same store must bring back the chosen slot, all option texts and the
        // slot's samples without any input.
        using var again = new CreativeFixture(store);
        Assert.Equal(3, again.Panel.recDrop!.Value);
        Assert.Equal(["Slot 0 — empty", "Slot 1 — empty", "Slot 2 — empty", "Slot 3 — level 3", "Slot 4 — empty"], again.Panel.recDrop.options);
        Assert.Equal(store.LoadVector3List("heroPos_3"), again.Panel.HeroPositions);
    }

    [Fact]
    public void A_recording_stops_and_is_saved_at_the_finish_and_recording_again_empties_the_slot()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        p.StartRecBtn(true);
        play.Step(30);
        // The flag is set by hand in place of a run to the end of the course; the panel notices it
        // during the next frame and saves.
        p.finishScript!.heroFinish = true;
        play.Step();
        Assert.False(p.recording);
        Assert.Equal(Customization.StartRecCaption, p.recText!.Text);
        int n = play.Store.LoadVector3List("heroPos_0").Count;
        // 30 frames are half a second, or about 25 physics steps, so 20 is a careful lower bound
        // that still rules out an empty track.
        Assert.True(n >= 20);
        Assert.Equal(n, play.Store.LoadFloatList("fowCam_0").Count);

        // the power meter's moment of the old tracks goes with them
        play.Store.SaveFloatList(Customization.MeterKey(0), [0.5f, 1f, 30f, 30f]);
        // The finish flag is still set, so this recording ends within one frame. The empty track
        // checked below shows that starting is what clears the slot, even if no new samples
        // follow.
        p.StartRecBtn(true);
        play.Step();
        Assert.False(p.recording); // the hero is still over the line
        Assert.Empty(play.Store.LoadVector3List("heroPos_0"));
        Assert.False(play.Store.Exists(Customization.MeterKey(0)));
    }

    [Fact]
    public void Keys_R_and_P_answer_once_a_frame_however_many_physics_steps_it_holds_or_none()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        // a long frame: five physics steps, one R
        play.Input.Then(i => i.PressKey(Key.R));
        // 0.1 s at 50 steps a second makes the five physics steps, all inside a single frame.
        play.Engine.Frame(0.1f);
        Assert.True(p.recording);
        // The key must come up before it is used again, since only a new press counts as R.
        play.Input.Then(i => i.ReleaseKey(Key.R));
        play.Step();

        // time stands still: no physics step, and R still stops the recording
        play.Engine.Time.TimeScale = 0f;
        // With the time scale at zero no physics step runs, so only the frame's own update can
        // answer the key.
        play.Key(Key.R);
        Assert.False(p.recording);
        play.Key(Key.P);
        Assert.True(p.playRecording);
    }

    [Fact]
    public void A_slot_never_recorded_replays_nothing()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        p.recDrop!.Value = 4;
        Assert.Empty(p.HeroPositions);
        // The tracks exist in the store once the slot has been selected, empty though they are, so
        // a missing key is not what marks a slot as never recorded.
        foreach (var t in VectorTracks) Assert.True(play.Store.Exists(t + "4"));
        p.PlayRecBtn(true);
        play.Step(30);
        Assert.True(p.playRecording);
        // Without samples the time point has nothing to advance over, so it stays at 0 and the
        // hero's marker stays at the origin, while replay mode itself is on.
        Assert.Equal(0, p.CurrentTimePoint);
        Assert.Equal(Vector3.Zero, p.heroAutoplaySphere!.Transform.Position);
        Assert.True(p.bot1Script!.customPlay && p.bot2Script!.customPlay);
    }

    [Fact]
    public void Replay_drives_the_bodies_to_the_markers_and_short_bot_tracks_leave_the_bots_heading_for_their_last_marker()
    {
        using var play = new CreativeFixture(before: PublicParam => PublicParam.level = PublicParam.TestLevel);
        var p = play.Panel;
        // slot 1: a hero that glides straight along its lane, bots that stop recording early
        var hero = new List<Vector3>();
        var rot = new List<Vector3>();
        // 0.05 m per sample at 50 samples a second is a glide of 2.5 m/s; the last of the 120
        // samples lies at Z = 119 * 0.05 = 5.95.
        for (int i = 0; i < 120; i++) { hero.Add(new Vector3(0, 1.5f, i * 0.05f)); rot.Add(Vector3.Zero); }
        // The bots get the first 40 of the hero's samples, moved sideways to their own lanes, so
        // their tracks end at Z = 39 * 0.05 = 1.95.
        var bot = hero.Take(40).Select(v => v with { X = -1.7f }).ToList();
        var bot2 = hero.Take(40).Select(v => v with { X = 1.7f }).ToList();
        var s = play.Store;
        s.SaveVector3List("heroPos_1", hero); s.SaveVector3List("heroRot_1", rot);
        s.SaveVector3List("bot1Pos_1", bot); s.SaveVector3List("bot1Rot_1", rot.Take(40).ToList());
        s.SaveVector3List("bot2Pos_1", bot2); s.SaveVector3List("bot2Rot_1", rot.Take(40).ToList());
        s.SaveFloatList("fowCam_1", Enumerable.Repeat(50f, 120).ToList());
        // Selected only after the tracks are saved, because it is the change from slot 0 to slot 1
        // that loads them into the panel.
        p.recDrop!.Value = 1;
        Assert.Equal(120, p.HeroPositions.Count);

        play.Key(Key.P);
        play.Step(70);
        int t = p.CurrentTimePoint;
        // 70 frames give about 58 physics steps: past the end of the bots' 40 samples but before
        // the end of the hero's 120, the stretch this test is about.
        Assert.InRange(t, 50, 119);
        var heroBody = p.heroScript!.bodyHero!;
        // in time with the recording: a step ends on the pose the recorded step ended on (the next sample)
        Assert.True(Vector3.Distance(hero[t], heroBody.Position) < 0.02f, $"hero at {heroBody.Position}, marker {hero[t]}");
        // The marker rests on the bot's last sample once its track is used up. The bodies are held
        // to a looser 0.3 m, as they are only driven towards it.
        Assert.Equal(bot[^1], p.bot1AutoplaySphere!.Transform.Position);
        Assert.True(Vector3.Distance(bot[^1], p.bot1Script!.bodyHero!.Position) < 0.3f);
        Assert.True(Vector3.Distance(bot2[^1], p.bot2Script!.bodyHero!.Position) < 0.3f);
        // the field of view follows the track
        Assert.Equal(50f, p.heroCamera!.FieldOfView, 1);

        // Another 120 frames add about 100 steps to the 58 or so already taken, enough to run past
        // the hero's last sample. The time point stops at the number of samples and goes no
        // further.
        play.Step(120);
        Assert.Equal(120, p.CurrentTimePoint); // used up: the runners are left to physics
        Assert.True(p.playRecording);          // until the hero finishes
    }

    [Fact]
    public void A_jump_in_the_hero_track_like_a_portal_s_is_replayed_as_a_jump_with_the_ragdoll_whole()
    {
        using var play = new CreativeFixture(before: PublicParam => PublicParam.level = PublicParam.TestLevel);
        var p = play.Panel;
        // the hero glides, then is put 12 m on at once, as a portal does
        var hero = new List<Vector3>();
        // Sample 39 lies at Z = 1.95 and sample 40 at 2 + 12 = 14, so a single step of 0.02 s
        // covers 12.05 m.
        for (int i = 0; i < 80; i++) hero.Add(new Vector3(0, 1.5f, i * 0.05f + (i >= 40 ? 12f : 0f)));
        var rot = Enumerable.Repeat(Vector3.Zero, 80).ToList();
        var s = play.Store;
        // Both bots get the same track with the same jump, each in its own lane, and all rotation
        // tracks are zero.
        foreach (var t in VectorTracks) s.SaveVector3List(t + "1", t.Contains("Pos") ? (t == "heroPos_" ? hero : [.. hero.Select(v => v with { X = t == "bot1Pos_" ? -1.7f : 1.7f })]) : rot);
        s.SaveFloatList("fowCam_1", Enumerable.Repeat(60f, 80).ToList());
        p.recDrop!.Value = 1;

        p.PlayRecBtn(false);
        var body = p.heroScript!.bodyHero!;
        float fastest = 0f;
        // Runs on to sample 60, well past the jump at sample 40, and looks at the speed after
        // every frame so that a short burst is not missed.
        while (p.CurrentTimePoint < 60)
        {
            play.Step();
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }
        Assert.True(Vector3.Distance(hero[p.CurrentTimePoint], body.Position) < 0.3f, $"hero at {body.Position}");
        // never shot at the speed of a one-step jump, and every bone came along
        Assert.True(fastest < 20f, $"fastest {fastest}");
        foreach (var bone in p.hero!.GetComponentsInChildren<RigidBody>())
            Assert.True(Vector3.Distance(bone.Position, body.Position) < 2.5f, $"{bone.Name} at {bone.Position}");
    }

    [Fact]
    public void A_replay_builds_its_course_from_the_recorded_seed_so_the_pushers_keep_their_paces()
    {
        // Lists the animator speed of each pusher in the order of the course's hierarchy, so two
        // courses can be compared item by item.
        static List<float> Paces(CreativeFixture f) =>
            [.. f.Loader.PlacedLevel!.GetComponentsInChildren<Push_s>().Select(p => p.GetComponent<Animator>()!.Speed)];

        var store = new MemorySaveStore();
        List<float> recorded;
        using (var a = new CreativeFixture(store, PublicParam => PublicParam.level = 12))
        {
            var PublicParam = a.PublicParam;
            a.Panel.StartRecBtn(false);
            a.Step(30);
            recorded = Paces(a);
            // With fewer than two pushers the comparison below would say little or, with none at
            // all, nothing.
            Assert.True(recorded.Count >= 2);
            // The same call ends a recording that is under way. The course's seed is then in the
            // store under the slot's own key.
            a.Panel.StartRecBtn(false);
            Assert.Equal(a.Loader.CourseSeed, store.LoadInt(Customization.CourseSeedKey(0)));
        }

        // another run's seed, and other draws before the replay: the course still moves as recorded
        using var b = new CreativeFixture(store, PublicParam => PublicParam.level = 12, seed: 8);
        // Makes sure that seed 8 really gives other paces before the replay, or the match at the
        // end could come about by itself.
        Assert.NotEqual(recorded, Paces(b));
        // These draws move the engine's random sequence on, so the rebuilt course can match only
        // if it takes its paces from the stored seed.
        for (int i = 0; i < 5; i++) b.Engine.Random.Range(0f, 1f);
        b.Panel.PlayRecBtn(false);
        b.Step();
        Assert.Equal(recorded, Paces(b));
    }

    [Fact]
    public void A_recording_rebuilds_the_course_at_once_with_the_runners_back_at_their_start()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        // Starts the run straight through the UI, without a pointer, so that the hero has left the
        // start by the time the recording begins.
        play.Ui.tatToStartPress = true;
        play.Ui.TapToStartUp();
        play.Step(120);
        var body = p.heroScript!.bodyHero!;
        Assert.True(body.Position.Z > 0.5f);
        var old = play.Loader.PlacedLevel!;

        p.StartRecBtn(false);
        // the old course is out of the world in the same call, the new one in
        Assert.False(old.ActiveSelf);
        Assert.NotSame(old, play.Loader.PlacedLevel);
        Assert.True(body.Position.Z < 0.5f);
        // The old course is only switched off during the call and is destroyed by the end of the
        // next frame, so the checks on its removal wait for one.
        play.Step();
        Assert.True(old.IsDestroyed);
        Assert.Single(play.Loader.Transform.Children);
    }

    [Fact]
    public void Background_objects_take_the_three_colours_and_the_switch_hides_them_also_on_a_rebuilt_course()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        var bgParent = play.Loader.PlacedLevel!.Transform.Find(CourseBuild.BackgroundParentName)!.SceneObject;
        var renderer = Assert.Single(bgParent.GetComponentsInChildren<MeshRenderer>());
        Assert.Same(bgParent, p.bgObjects);

        // Assigning a picker's Color raises its change, which writes both the material and the
        // store; no frame has to pass in between.
        p.bgObjColor1!.Color = new Color(1, 0, 0, 1);
        p.bgObjColor2!.Color = new Color(0, 1, 0, 1);
        p.bgObjColor3!.Color = new Color(0, 0, 1, 1);
        var m = renderer.SharedMaterial!;
        Assert.Equal(new Color(1, 0, 0, 1), m.GetColor("_Color"));
        Assert.Equal(new Color(0, 1, 0, 1), m.GetColor("_HColor"));
        Assert.Equal(new Color(0, 0, 1, 1), m.GetColor("_SColor"));
        Assert.Equal(new Color(0, 0, 1, 1), play.Store.LoadColor("bgObjCol3"));

        play.Key(Key.F2);
        play.Tap(p.enableBgObjects!.SceneObject);
        Assert.False(bgParent.ActiveSelf);
        Assert.False(play.Store.LoadBool("bgObjects", true));

        // Starting a recording replaces the course, so the background's hidden state and its
        // colours have to be applied again to new objects.
        p.StartRecBtn(true);
        var fresh = play.Loader.PlacedLevel!.Transform.Find(CourseBuild.BackgroundParentName)!.SceneObject;
        Assert.NotSame(bgParent, fresh);
        Assert.False(fresh.ActiveSelf);
        // The fresh background is switched off, so its renderer is found only when inactive
        // objects are included.
        Assert.Equal(new Color(1, 0, 0, 1), fresh.GetComponentsInChildren<MeshRenderer>(includeInactive: true)[0].SharedMaterial!.GetColor("_Color"));

        p.SettBgObjectsColorDefault();
        Assert.Equal(p.defObjColor1, play.Store.LoadColor("bgObjCol1"));
    }

    [Fact]
    public void Typing_1000_into_the_level_field_loads_the_test_course_and_bad_numbers_change_nothing()
    {
        using var play = new CreativeFixture();
        var p = play.Panel;
        play.Key(Key.F2);
        // Filling the field loads nothing by itself. The count is taken after it, so that the one
        // extra load belongs to the button.
        play.Fill(p.levelField!, "1000");
        int loads = play.Engine.Scenes.LoadCount;
        play.Tap(p.levelField!.Transform.Parent!.Find("load")!.SceneObject);
        Assert.Equal(loads + 1, play.Engine.Scenes.LoadCount);
        play.StartUp();
        Assert.Equal("test", play.Loader.PlacedTemplate);
        Assert.Equal(1000, play.Store.LoadInt("custom_level"));
        Assert.Equal("1000", play.Panel.levelField!.Text);

        // an empty or broken number: nothing happens
        p = play.Panel;
        loads = play.Engine.Scenes.LoadCount;
        p.levelField!.Text = "";
        p.LoadLevel();
        p.levelField.Text = "12x";
        p.LoadLevel();
        // A frame passes so that a load merely requested by either call would have been carried
        // out and counted.
        play.Step();
        Assert.Equal(loads, play.Engine.Scenes.LoadCount);

        // A lone minus sign is not a number, so the damage must stay as it was; 25 afterwards
        // shows that the same call does accept a valid one.
        p.damageField!.Text = "-";
        int power = p.heroScript!.damagePower;
        p.SetHeroDamage();
        Assert.Equal(power, p.heroScript.damagePower);
        p.damageField.Text = "25";
        p.SetHeroDamage();
        Assert.Equal(25, p.heroScript.damagePower);

        // a bad height keeps the width saved and leaves the window as it is
        int requests = play.Engine.Resolution.RequestCount;
        // Width and height are read one after the other: 900 is saved although the height is
        // empty, the saved height stays 1000, and no window change is requested until both are
        // valid.
        p.resX!.Text = "900";
        p.resY!.Text = "";
        p.SettResolution();
        Assert.Equal((900, 1000), (play.Store.LoadInt("saveResX"), play.Store.LoadInt("saveResY")));
        Assert.Equal(requests, play.Engine.Resolution.RequestCount);
        p.resY.Text = "1200";
        p.SettResolution();
        Assert.Equal((900, 1200), (play.Engine.Resolution.Width, play.Engine.Resolution.Height));
    }
}
