/*
 * Follows an input script from its text to what the game sees. InputScript.Parse gives timed
 * steps, or null and an error that names the line; Cli.Run turns such an error into exit code 2
 * and a message; ScriptDevice plays the steps into RaylibInput. The command-line tests pass a
 * delegate in place of the game, so nothing is played there and an exit code of 2 must come from
 * the checks before it. Seen covers the last stage: it steps a TestWorld at 60 frames a second and
 * writes each frame's input as a short string.
 */
using Raylib_cs;
using TumbleRun.App;

namespace TumbleRun.Tests.App;

public sealed class InputScriptTests
{
    [Fact]
    public void A_script_reads_taps_holds_keys_shots_and_comments_in_time_order()
    {
        // The key at 4 s is written above the tap at 2.5 s, so the parser has to sort by time. The
        // comments and the blank line give no steps, and "at 9" shows that the "s" after a time
        // may be left out.
        var script = InputScript.Parse("""
            # a person's minute
            at 4s key space
            at 2.5s tap 270 480
            at 6s hold 0.12 key escape   # pause for a moment

            at 9 shot results.png
            at 12s quit
            """, out var error)!;
        Assert.Null(error);
        Assert.Equal([2.5, 4, 6, 9, 12], script.Steps.Select(s => s.At));
        // Indexes follow the sorted order, not the text: step 0 is the tap, step 1 the key and
        // step 2 the hold.
        Assert.Equal(InputScript.Kind.Tap, script.Steps[0].Kind);
        Assert.Equal(new Vector2(270, 480), script.Steps[0].Position);
        Assert.Equal((KeyboardKey.Escape, 0.12), (script.Steps[2].Key, script.Steps[2].Hold!.Value));
        Assert.Equal("results.png", script.Steps[3].File);
        Assert.Equal(12.0, script.End);
    }

    [Fact]
    public void A_script_presses_and_holds_the_buttons_of_numbered_pads_and_the_joined_players_keys()
    {
        var script = InputScript.Parse("at 1s pad 2 a\nat 2s hold 1.5 pad 3 b\nat 3s key rctrl\nat 4s key rshift", out var error)!;
        Assert.Null(error);
        // A plain press has a Hold of null, which differs from a hold of 0; the cast gives the
        // tuple the same nullable type as the step's property.
        Assert.Equal((InputScript.Kind.Pad, 2, PadButton.A, (double?)null), (script.Steps[0].Kind, script.Steps[0].PadNumber, script.Steps[0].Pad, script.Steps[0].Hold));
        Assert.Equal((3, PadButton.B, (double?)1.5), (script.Steps[1].PadNumber, script.Steps[1].Pad, script.Steps[1].Hold));
        Assert.Equal([KeyboardKey.RightControl, KeyboardKey.RightShift], script.Steps.Skip(2).Select(s => s.Key));
        // With no quit line, End is the time of the last step.
        Assert.Equal(4.0, script.End);
    }

    [Fact]
    public void A_script_presses_the_function_keys_the_game_answers()
    {
        // F1 the controls card, F2 the creative panel, F11 full screen
        var script = InputScript.Parse("at 1s key f1\nat 2s key f2\nat 3s key f11\nat 4s key delete", out var error)!;
        Assert.Null(error);
        Assert.Equal([KeyboardKey.F1, KeyboardKey.F2, KeyboardKey.F11, KeyboardKey.Delete], script.Steps.Select(s => s.Key));
    }

    [Theory]
    [InlineData("at 1s tap 270 480\ntap 3 4", "line 2: a line starts with 'at'")]
    [InlineData("at soon tap 1 2", "line 1: 'soon' is not a time")]
    [InlineData("at -1s tap 1 2", "line 1: '-1s' is not a time")]
    [InlineData("\n\nat 1s tap 600 20", "line 3: '600 20' is not a point")]
    [InlineData("at 1s tap 20", "line 1: 'tap' wants X and Y")]
    [InlineData("at 1s key hyper", "line 1: unknown key 'hyper'")]
    [InlineData("at 1s hold x key a", "line 1: 'x' is not a time to hold")]
    [InlineData("at 1s hold 1 shot a.png", "line 1: 'hold' goes with tap or key (or pad)")]
    [InlineData("at 1s pad 4 a", "line 1: '4' is not a pad number (1 to 3)")]
    [InlineData("at 1s pad 0 a", "line 1: '0' is not a pad number")]
    [InlineData("at 1s pad 2 z", "line 1: unknown pad button 'z'")]
    [InlineData("at 1s pad 2 a b", "line 1: 'pad' wants a button name, or a pad number and a button")]
    [InlineData("at 1s shot a.jpg", "line 1: a shot is a .png file")]
    [InlineData("at 1s jump", "line 1: unknown action 'jump'")]
    public void A_bad_line_is_reported_with_its_number(string text, string message)
    {
        Assert.Null(InputScript.Parse(text, out var error));
        // Only the start is compared, so a row may leave out the tail of a message, as the pad 0
        // row leaves out "(1 to 3)".
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void A_bad_input_file_exits_2_naming_the_file_and_line()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "at 1s tap 10 10\nat 2s fly\n");
            var err = new StringWriter();
            // The delegate would return 0 if it were reached, so a 2 shows that the script was
            // refused before the game started.
            Assert.Equal(2, TumbleRun.App.Cli.Run(["--headless", "--input", file], _ => 0, err));
            Assert.StartsWith($"tumble-run: --input {file}: line 2: unknown action 'fly'", err.ToString());
            // A file that does not exist gives the same exit code as one that does not parse.
            Assert.Equal(2, TumbleRun.App.Cli.Run(["--headless", "--input", file + ".missing"], _ => 0, err));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_bad_line_full_of_control_characters_is_quoted_in_one_short_line()
    {
        var file = Path.GetTempFileName();
        try
        {
            // each NUL is six characters once escaped: the quote must stay short all the same
            var nuls = new string('\0', 80);
            // There are 160 NULs in the line; escaped in full they would take 960 characters, far
            // over the 200 allowed below.
            File.WriteAllText(file, $"at 1s tap 270{nuls} 85{nuls}0\n");
            var err = new StringWriter();
            Assert.Equal(2, TumbleRun.App.Cli.Run(["--headless", "--input", file], _ => 0, err));
            // The line end that closes the message is trimmed first, so the check for a newline
            // looks only inside the message.
            var message = err.ToString().TrimEnd('\n');
            Assert.StartsWith($"tumble-run: --input {file}: line 1: '270\\u0000", message);
            Assert.DoesNotContain('\n', message);
            Assert.DoesNotContain('\0', message);
            Assert.True(message.Length < 200, $"the message quotes too much ({message.Length} characters)");
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_autoplayers_habits_go_with_autoplay_only()
    {
        // The first call has --wait without --autoplay, the second has both but a negative wait;
        // each is refused by itself.
        Assert.Equal(2, TumbleRun.App.Cli.Run(["--headless", "--wait", "5"], _ => 0, TextWriter.Null));
        Assert.Equal(2, TumbleRun.App.Cli.Run(["--headless", "--autoplay", "--wait", "-1"], _ => 0, TextWriter.Null));
        // The delegate keeps the options it was handed, which shows that the accepted flags reach
        // the game with their values.
        AppOptions? seen = null;
        Assert.Equal(0, TumbleRun.App.Cli.Run(["--headless", "--autoplay", "--wait", "5", "--take-offers"], o => { seen = o; return 0; }, TextWriter.Null));
        Assert.Equal((5f, true), (seen!.Wait, seen.TakeOffers));
    }

    [Fact]
    public void An_unknown_course_is_refused_with_exit_2()
    {
        var err = new StringWriter();
        // HeadlessHost is called directly, so this refusal is the host's own and not the command
        // line's. Frames keeps the run short should the course ever be accepted.
        Assert.Equal(2, HeadlessHost.Run(new AppOptions { Headless = true, Course = "77", Frames = 5, DataDir = Path.GetTempPath() }, TextWriter.Null, err));
        Assert.Contains("no course '77'", err.ToString());
    }

    /// <summary>Frames of the window's input fed by a script, and what the game saw in each.</summary>
    private static List<string> Seen(string text, int frames)
    {
        using var w = new TumbleRun.Tests.Platform.TestWorld();
        // The error is dropped and null is overridden, so the text given to Seen must be a valid
        // script.
        var device = new ScriptDevice(InputScript.Parse(text, out _)!);
        var seen = new List<string>();
        w.Engine.InputSource = new RaylibInput(device);
        for (int f = 0; f < frames; f++)
        {
            // The device gets its time and its new frame before the world steps, so the flags read
            // afterwards belong to this frame.
            device.Advance(1 / 60.0);
            device.BeginFrame();
            w.Step();
            var i = w.Engine.Input;
            // Flags are written in a fixed order, and "held" or "-" closes the string: a frame
            // with a press reads "down held", an idle one "-".
            seen.Add((i.PointerDown ? "down " : "") + (i.PointerUp ? "up " : "") + (i.GetKeyDown(TumbleRun.Platform.Key.A) ? "a " : "")
                + (i.GetKeyUp(TumbleRun.Platform.Key.A) ? "a-up " : "") + (i.PointerHeld ? "held" : "-"));
        }
        return seen;
    }

    [Fact]
    public void A_press_and_its_release_within_one_frame_still_count_as_a_press()
    {
        // a hold of 0: down and up again before the frame reads them, as a quick click at a low frame rate
        Assert.Equal(["down held", "up -", "-"], Seen("at 0s hold 0 tap 100 100", 3));
        // The pointer's release above waits for the next frame, while a key's down and up both
        // show in the same frame.
        Assert.Equal(["a a-up -", "-"], Seen("at 0s hold 0 key a", 2));
        // a plain tap: down one frame, up the next
        Assert.Equal(["down held", "up -"], Seen("at 0s tap 100 100", 2));
    }
}
