/*
 * Plays the settings screen headless from input scripts, then checks the live settings during the
 * run and the "player" section of settings.json after it. Play runs one whole game on the test's
 * own data folder; a second Play in the same test starts from what the first one saved. At and
 * Pause work out tap positions from the menus' own layout code, so the scripts hold no fixed
 * coordinates for them. The last test skips the game and loads hand-written files straight into a
 * PlayerSettings.
 */
using System.Text.Json.Nodes;
using TumbleRun.App;
using TumbleRun.Results;

namespace TumbleRun.Tests.App;

/// <summary>The player's settings screen played headless from input scripts, and what it leaves in settings.json.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Data => Path.Combine(dir, "data");

    /// <summary>
    /// Read from disk at each use, so it shows what the latest run wrote and throws if there is no
    /// file yet.
    /// </summary>
    private JsonObject Saved => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "settings.json")))!["player"]!;

    private void Play(string script, Action<Engine, int>? look = null)
    {
        var steps = InputScript.Parse(script, out var why) ?? throw new InvalidOperationException(why);
        var o = new AppOptions { Headless = true, Seed = 2, DataDir = Data, InputScript = steps };
        // One second is added after the last step: a script ending at 3 s plays 240 frames, which
        // leaves room for a look at frame 200.
        o = o with { Frames = (int)Math.Ceiling((steps.End + 1) * 60) };
        int frame = 0;
        HeadlessHost.Run(o, new StringWriter(), new StringWriter(), e =>
        {
            look?.Invoke(e, ++frame);
            return false;
        });
    }

    /// <summary>Where a script taps the middle of a rectangle of the settings (picture pixels, y up).</summary>
    private static string At(Func<SettingsMenu, Rect> spot)
    {
        // A separate menu laid out for the same 540 by 960 picture gives the rectangles without a
        // running game.
        var menu = new SettingsMenu { Picture = WindowView.Whole(540, 960) };
        menu.Layout(1f);
        var r = spot(menu);
        // Script taps count y from the top and the menu counts it from the bottom, hence the
        // subtraction: a centre at y 700 is tapped at 260.
        return FormattableString.Invariant($"{r.Center.X:0.#} {960 - r.Center.Y:0.#}");
    }

    private static string Pause(PauseMenu.Choice choice)
    {
        // A choice that is not in Order gives -1 here, which is no row of the menu.
        int i = Array.IndexOf(PauseMenu.Order, choice);
        var (x, y, w, h) = PauseMenu.RowRect(WindowView.Fit(540, 960), i);
        return FormattableString.Invariant($"{x + w / 2:0.#} {y + h / 2:0.#}");
    }

    [Fact]
    public void Settings_from_the_pause_apply_at_once_are_saved_and_are_read_again_at_the_next_start()
    {
        var script = $"""
            at 1s key escape
            at 1.3s tap {Pause(PauseMenu.Choice.Settings)}
            at 1.6s tap {At(m => m.MinusRect(SettingsMenu.Row.Music))}
            at 1.8s tap {At(m => m.MinusRect(SettingsMenu.Row.Music))}
            at 2s tap {At(m => m.ControlRect(SettingsMenu.Row.TextSize))}
            at 2.2s tap {At(m => m.ControlRect(SettingsMenu.Row.FrameCap))}
            at 2.4s tap {At(m => m.ControlRect(SettingsMenu.Row.Marks))}
            at 2.6s tap {At(m => m.ControlRect(SettingsMenu.Row.AntiAliasing))}
            at 3s key escape
            """;
        (string? top, bool paused, int music, float scale) during = default, after = default;
        Play(script, (e, t) =>
        {
            // Frame 140 is about 2.3 s, after the text size tap at 2 s and before the Esc at 3 s;
            // frame 200 comes after that Esc. The taps at 2.4 s and 2.6 s are checked only in the
            // saved file.
            if (t == 140) during = (Screens.Of(e).Top?.Name, e.Paused, e.Settings.MusicVolume, e.Screen.InterfaceScale);
            if (t == 200) after = (Screens.Of(e).Top?.Name, e.Paused, e.Settings.MusicVolume, e.Screen.InterfaceScale);
        });
        // at once: the volume and the interface size while the screen is up, over a game still paused
        Assert.Equal((SettingsMenu.ScreenName, true, 80, 1.25f), during);
        // Esc on the settings goes back to the pause, not out of it
        Assert.Equal((PauseMenu.PanelName, true, 80, 1.25f), after);

        var saved = Saved;
        // Two taps on minus take music from 100 to 80. Interface size and frame cap go one choice
        // up from their defaults, 100 to 125 and 60 to 120, and master stays at 100 because
        // nothing touched it.
        Assert.Equal(80, (int)saved["music_volume"]!);
        Assert.Equal(100, (int)saved["master_volume"]!);
        Assert.Equal(125, (int)saved["interface_size"]!);
        Assert.Equal(120, (int)saved["frame_cap"]!);
        Assert.True((bool)saved["runner_marks"]!);
        Assert.Equal("Fixed", (string)saved["quality"]!);
        Assert.Equal(0, (int)saved["anti_aliasing"]!); // 4 → the next choice, 0

        // the next start reads them: one step up from 80 is 90
        Play($"""
            at 1s key escape
            at 1.3s tap {Pause(PauseMenu.Choice.Settings)}
            at 1.6s tap {At(m => m.PlusRect(SettingsMenu.Row.Music))}
            """);
        Assert.Equal(90, (int)Saved["music_volume"]!);
        // The second run did not touch the size, so it has to survive being loaded and saved
        // again.
        Assert.Equal(125, (int)Saved["interface_size"]!);
    }

    [Fact]
    public void A_key_bound_elsewhere_is_refused_a_free_one_is_bound_and_the_reset_brings_the_defaults_back()
    {
        var hop = At(m => m.ControlRect(SettingsMenu.Row.KeyHop));
        string? refused = null, bound = null;
        // A tap on the hop row makes the next key its new binding. F11 is refused, and the row is
        // tapped again before H is tried.
        Play($"""
            at 1s key escape
            at 1.3s tap {Pause(PauseMenu.Choice.Settings)}
            at 1.6s tap {hop}
            at 1.8s key f11
            at 2s tap {hop}
            at 2.2s key h
            """, (e, t) =>
        {
            // Frame 115 lies between F11 at 1.8 s (frame 108) and the second tap at 2 s (frame
            // 120); frame 140 comes after H at 2.2 s (frame 132).
            if (t == 115) refused = e.Settings.KeyFor(GameAction.Hop) + " " + e.Settings.KeyFor(GameAction.FullScreen);
            if (t == 140) bound = e.Settings.KeyFor(GameAction.Hop).ToString();
        });
        // F11 stays full screen's; hop stays Space until a free key comes
        Assert.Equal("Space F11", refused);
        Assert.Equal("H", bound);
        Assert.Equal("H", (string)Saved["keys"]!["Hop"]!);

        // This run shares the data folder and so starts with hop on H, which gives the reset
        // something to undo.
        Play($"""
            at 1s key escape
            at 1.3s tap {Pause(PauseMenu.Choice.Settings)}
            at 1.6s tap {At(m => m.ControlRect(SettingsMenu.Row.ResetKeys))}
            """);
        Assert.Equal("Space", (string)Saved["keys"]!["Hop"]!);
    }

    [Fact]
    public void The_first_start_s_hint_names_the_hop_key_the_player_bound()
    {
        string? Hint(string script)
        {
            string? said = null;
            // Any missing link in the chain gives null, and then the last text seen is kept, so
            // the hint may vanish before the run ends. If it never appeared, the result is null
            // and the check fails.
            Play(script, (e, _) => said = e.Find(TumbleRun.Run.CameraUI.ObjectName)?.GetComponent<TumbleRun.Run.CameraUI>()?
                .tapToPlay?.Transform.Find(TumbleRun.Run.Hud.FirstStartHintName)?.SceneObject.GetComponent<UIText>()?.Text ?? said);
            return said;
        }
        Assert.StartsWith("Click, Space or a pad button hops", Hint("at 1s key escape\nat 1.3s key escape\n"));
        // Two Escs are needed after the binding: the first leaves the settings for the pause, the
        // second goes back to play.
        Assert.StartsWith("Click, H or a pad button hops", Hint($"""
            at 1s key escape
            at 1.3s tap {Pause(PauseMenu.Choice.Settings)}
            at 1.6s tap {At(m => m.ControlRect(SettingsMenu.Row.KeyHop))}
            at 1.8s key h
            at 2s key escape
            at 2.3s key escape
            """));
    }

    [Fact]
    public void The_settings_are_reached_and_changed_with_the_keys_alone()
    {
        // the first move shows the ring on the first button, master's minus
        Play($"""
            at 1s key escape
            at 1.3s tap {Pause(PauseMenu.Choice.Settings)}
            at 1.6s key down
            at 1.8s key enter
            at 2s key enter
            at 2.2s key right
            at 2.4s key right
            at 2.6s key enter
            at 2.8s key down
            at 3s key left
            at 3.2s key left
            at 3.4s key enter
            """);
        // minus, minus, plus on master; minus on music, the row below
        Assert.Equal((90, 90), ((int)Saved["master_volume"]!, (int)Saved["music_volume"]!));
    }

    /// <summary>
    /// In the first row 250 is out of range, "loud" is no number, 45 is no offered cap, F11 belongs
    /// to full screen and "Nope" is no key: each falls back alone, while the good 125 is kept. The
    /// second shows that 0 is a valid volume and cap, and the third that a section which is not an
    /// object leaves the defaults.
    /// </summary>
    [Theory]
    [InlineData("""{"master_volume": 250, "music_volume": "loud", "frame_cap": 45, "interface_size": 125, "keys": {"Hop": "F11", "Photo": "Nope"}}""", 100, 100, 60, 125, "Space", "P")]
    [InlineData("""{"master_volume": 0, "effects_volume": 30, "frame_cap": 0, "keys": {"Hop": "J", "Pause": "J"}}""", 0, 100, 0, 100, "J", "P")]
    [InlineData("""[1, 2]""", 100, 100, 60, 100, "Space", "P")]
    public void Settings_read_from_a_file_keep_their_defaults_for_what_is_wrong(string section, int master, int music, int cap, int size, string hop, string photo)
    {
        // No game has run in this test, so the data folder has to be made before the file is
        // written.
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{\"player\": " + section + "}");
        var s = new PlayerSettings();
        // Load fills the object it is given, so whatever it rejects keeps the default that the new
        // PlayerSettings started with.
        PlayerSettingsFile.Load(new DataFolder(Data), s);
        Assert.Equal((master, music, cap, size, hop, photo),
            (s.MasterVolume, s.MusicVolume, s.FrameCap, s.InterfaceSize, s.KeyFor(GameAction.Hop).ToString(), s.KeyFor(GameAction.Photo).ToString()));
        // a key asked for twice keeps its first action; the second keeps its default
        if (hop == "J") Assert.Equal(Key.Escape, s.KeyFor(GameAction.Pause));
    }
}
