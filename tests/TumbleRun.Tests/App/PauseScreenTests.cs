/*
 * Plays the game headless from input scripts and checks which screen is on top, whether the engine
 * is paused and which switches are on at chosen moments. Play parses the script, runs HeadlessHost
 * with a callback for each frame, refreshes the PublicParam field and then calls the test's look
 * with the engine and the frame number. Looks mostly store values that are asserted once the run
 * is over. Row and At turn menu rows and seconds into tap positions and frame numbers, so the
 * scripts follow the menu's own layout. xUnit makes a new instance for each test case, so each has
 * its own temporary folder, which Dispose deletes.
 */
using TumbleRun.App;
using TumbleRun.Menu;
using TumbleRun.Results;
using TumbleRun.State;

namespace TumbleRun.Tests.App;

/// <summary>
/// The pause, the controls card and the menu's screens played headless from input scripts, through
/// the window's input as a person's mouse, keys and pad reach the game.
/// </summary>
public sealed class PauseScreenTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-pause-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Data => Path.Combine(dir, "data");

    /// <summary>Plays <paramref name="script"/> headless and looks at the game after every frame.</summary>
    /// <summary>The game state of the game <see cref="Play"/> played last.</summary>
    private PublicParam PublicParam = new();

    private void Play(string script, Action<Engine, int> look, AppOptions? options = null)
    {
        // A script that does not parse throws with the parser's message; otherwise the test would
        // fail later for no visible reason.
        var steps = InputScript.Parse(script, out var why) ?? throw new InvalidOperationException(why);
        var o = (options ?? new AppOptions()) with { Headless = true, Seed = 2, DataDir = Data, InputScript = steps };
        // Unless the options set a length, the run goes on one second past the last step so that
        // its effect can be seen: a script ending at 3 s plays (3 + 1) * 60 = 240 frames.
        o = o with { Frames = o.Frames ?? (int)Math.Ceiling((steps.End + 1) * 60) };
        int frame = 0;
        HeadlessHost.Run(o, new StringWriter(), new StringWriter(), e =>
        {
            // Refreshed before the look, so a look that reads PublicParam gets this frame's
            // values; after the run the field still holds the last frame's.
            PublicParam = TumbleRun.State.PublicParam.Of(e);
            // Frames count from 1, and the look for 1.75 s falls on frame 105.
            look(e, ++frame);
            return false;
        });
    }

    private static string Row(PauseMenu.Choice choice)
    {
        int i = Array.IndexOf(PauseMenu.Order, choice);
        // The rectangle is worked out for a 540 by 960 window, and its centre is written with a
        // dot for the decimals whatever the machine's culture, as a script needs.
        var (x, y, w, h) = PauseMenu.RowRect(WindowView.Fit(540, 960), i);
        return FormattableString.Invariant($"{x + w / 2:0.#} {y + h / 2:0.#}");
    }

    /// <summary>
    /// Null means that no screen is open, which is how these tests recognise play.
    /// </summary>
    private static string? Top(Engine e) => Screens.Of(e).Top?.Name;

    /// <summary>The frame at <paramref name="seconds"/> of the script.</summary>
    private static int At(double seconds) => (int)Math.Round(seconds * 60);

    [Fact]
    public void A_click_on_the_controls_card_closes_it_and_presses_nothing_of_the_pause_beneath()
    {
        // the card covers the rows: once over Music, once over Resume
        var script = $"""
            at 1s key escape
            at 1.5s tap {Row(PauseMenu.Choice.Help)}
            at 2s tap {Row(PauseMenu.Choice.Music)}
            at 2.5s tap {Row(PauseMenu.Choice.Help)}
            at 3s tap {Row(PauseMenu.Choice.Resume)}
            """;
        var seen = new Dictionary<int, (string? top, bool paused)>();
        Play(script, (e, t) =>
        {
            // Each look comes a quarter of a second after a tap, late enough for that click to
            // have worked and early enough to miss the next.
            if (t == At(1.75) || t == At(2.25) || t == At(2.75) || t == At(3.25)) seen[t] = (Top(e), e.Paused);
        });
        Assert.Equal((PauseMenu.CardName, true), seen[At(1.75)]);
        Assert.Equal((PauseMenu.PanelName, true), seen[At(2.25)]);
        Assert.True(PublicParam.music_on, "the click that closed the card switched the music off");
        Assert.Equal((PauseMenu.CardName, true), seen[At(2.75)]);
        Assert.Equal((PauseMenu.PanelName, true), seen[At(3.25)]);   // still paused: the click did not resume
    }

    [Theory]
    [InlineData("key escape", "key down", "key enter", "key up", "key escape")]
    [InlineData("pad start", "pad down", "pad a", "pad up", "pad b")]
    public void The_pauses_rows_are_walked_and_pressed_by_keys_or_pad_and_the_way_back_resumes(string pause, string down, string press, string up, string back)
    {
        // the first move shows the ring on Resume, the next two reach Music
        var script = $"""
            at 1s {pause}
            at 1.3s {down}
            at 1.5s {down}
            at 1.7s {down}
            at 2s {press}
            at 2.3s {up}
            at 2.6s {press}
            at 2.9s {back}
            at 3.3s {pause}
            """;
        var seen = new Dictionary<int, (string? top, bool paused, string? focused, bool music, bool sound)>();
        // Each frame is stored, so the checks below can pick their moments between two steps of
        // the script.
        Play(script, (e, t) => seen[t] = (Top(e), e.Paused, Screens.Of(e).Focused, PublicParam.music_on, PublicParam.fx_on));
        // Nothing has been pressed by 1.9 s, so both switches are still on. The press at 2 s turns
        // music off, the move up reaches Sound, and the press at 2.6 s turns that off as well.
        Assert.Equal((PauseMenu.PanelName, true, nameof(PauseMenu.Choice.Music), true, true), seen[At(1.9)]);
        Assert.Equal((PauseMenu.PanelName, true, nameof(PauseMenu.Choice.Sound), false, true), seen[At(2.5)]);
        Assert.Equal((PauseMenu.PanelName, true, nameof(PauseMenu.Choice.Sound), false, false), seen[At(2.8)]);
        Assert.Equal((null, false), (seen[At(3.1)].top, seen[At(3.1)].paused));
        // Pausing once more shows that the way back led into play, where the pause input is heard
        // again.
        Assert.Equal((PauseMenu.PanelName, true), (seen[At(3.5)].top, seen[At(3.5)].paused));
    }

    [Theory]
    [InlineData(PauseMenu.Choice.Resume)]
    [InlineData(PauseMenu.Choice.Sound)]
    [InlineData(PauseMenu.Choice.Music)]
    [InlineData(PauseMenu.Choice.Help)]
    [InlineData(PauseMenu.Choice.Quit)]
    public void Every_row_of_the_pause_does_what_it_says_when_clicked(PauseMenu.Choice row)
    {
        (string? top, bool paused, bool sound, bool music) after = default;
        // Holds the number of the last frame played. Quit has to end the game before frame 120,
        // while the other rows play on to frame 150.
        int last = 0;
        Play($"at 1s key escape\nat 1.5s tap {Row(row)}\n", (e, t) =>
        {
            last = t;
            if (t == At(2)) after = (Top(e), e.Paused, PublicParam.fx_on, PublicParam.music_on);
        });
        // The tuples run top, paused, sound, music, and both switches start on. The last arm is
        // there for Quit, whose value is not compared.
        var expected = row switch
        {
            PauseMenu.Choice.Resume => (null, false, true, true),
            PauseMenu.Choice.Sound => (PauseMenu.PanelName, true, false, true),
            PauseMenu.Choice.Music => (PauseMenu.PanelName, true, true, false),
            PauseMenu.Choice.Help => (PauseMenu.CardName, true, true, true),
            _ => ((string?)null, false, true, true),
        };
        if (row == PauseMenu.Choice.Quit) Assert.True(last < At(2), "Quit did not end the game");
        else Assert.Equal(expected, after);
    }

    [Fact]
    public void F1_in_play_shows_the_card_and_Enter_closes_it_back_into_play()
    {
        var seen = new Dictionary<int, (string? top, bool paused)>();
        Play("at 1s key f1\nat 1.5s key enter\n", (e, t) =>
        {
            if (t == At(1.25) || t == At(1.75)) seen[t] = (Top(e), e.Paused);
        });
        Assert.Equal((PauseMenu.CardName, true), seen[At(1.25)]);
        // No panel is left beneath: a card opened from play closes into play, unlike the one
        // opened from the pause's Help row.
        Assert.Equal((null, false), seen[At(1.75)]);
    }

    [Theory]
    [InlineData("tap 270 700")]   // low, where a tap starts the run
    [InlineData("key enter")]
    public void Closing_the_controls_card_at_the_start_does_not_start_the_run_and_the_next_tap_does(string close)
    {
        bool startedAfterClose = false, started = false;
        // Starts as an empty string and not as null, so the check for null fails if the look at
        // 2.5 s never happens.
        string? top = "";
        Play($"at 1s key f1\nat 1.5s {close}\nat 3s tap 270 700\n", (e, t) =>
        {
            // The pattern is false when the object or its component is missing, so that counts as
            // a run not started.
            bool run = e.Find(TumbleRun.Run.CameraUI.ObjectName)?.GetComponent<TumbleRun.Run.CameraUI>() is { RunStarted: true };
            // Sampled between the closing input at 1.5 s and the tap at 3 s, while started is
            // overwritten on each frame and ends with the last one's value.
            if (t == At(2.5)) (startedAfterClose, top) = (run, Top(e));
            started = run;
        });
        Assert.Null(top);
        Assert.False(startedAfterClose, $"the {close} that closed the card started the run");
        Assert.True(started, "the tap after the card did not start the run");
    }

    [Fact]
    public void Esc_in_the_shop_opened_before_the_run_goes_back_to_the_run_s_start_and_pauses_nothing()
    {
        var seen = new Dictionary<int, (string? top, bool paused, int loads)>();
        Play("at 2s key escape\n", (e, t) =>
        {
            // The two looks lie on either side of the Esc at 2 s, so the load count can be
            // compared with its own earlier value: one more means a single scene load.
            if (t == At(1.9) || t == At(2.5)) seen[t] = (Top(e), e.Paused, e.Scenes.LoadCount);
        }, new AppOptions { Screen = "shop" });
        Assert.Equal((TumbleRun.Menu.Shop.ShopScreen.Name, false), (seen[At(1.9)].top, seen[At(1.9)].paused));
        // the level's start again, not the results of a level nobody played
        Assert.Equal((null, false, seen[At(1.9)].loads + 1), seen[At(2.5)]);
    }

    [Fact]
    public void On_the_results_Enter_presses_the_focused_continue_and_the_level_up_is_saved()
    {
        int before = -1, loads = 0;
        bool focusedContinue = false;
        Play("at 7s key enter\n", (e, t) =>
        {
            // Taken just before Enter at 7 s, so the level and the focus are those that the key
            // press meets.
            if (t == At(6.9))
            {
                before = PublicParam.level;
                loads = e.Scenes.LoadCount;
                focusedContinue = Screens.Of(e).Focused == MenuScript.ContinueButton;
            }
        }, new AppOptions { Screen = "results", Frames = 60 * 8 });
        Assert.True(focusedContinue, "the focus does not start on CONTINUE");
        Assert.Equal(before + 1, PublicParam.level);
        // Opened after the run has ended, so the level comes from the save on disk and not from
        // the game's memory; -1 would mean that none was stored.
        using var store = new SqliteSaveStore(new DataFolder(Data));
        Assert.Equal(before + 1, store.LoadInt("level", -1));
    }
}
