using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// A scripted player for --input: a text file of timed lines, played through the same window
/// input as a person's mouse and keys. Times are seconds from the start of the game; positions
/// are window pixels of a 540 × 960 view (x right, y down), scaled to the picture as it is.
/// <code>
/// # a comment
/// at 2.5s tap 270 480          press and release (on the next frame)
/// at 3s hold 0.4 tap 270 700   keep it down 0.4 s
/// at 4s key space              a key, pressed and released
/// at 6s hold 0.12 key escape
/// at 7s hold 0 key space       down and up before the next frame
/// at 8s move 100 200           the mouse moves, nothing pressed
/// at 8.5s pad down             a game pad's button (a, b, x, y, lb, rb, lt, rt, back, start, up, down, left, right)
/// at 8.6s hold 1.2 pad 2 a     another player's pad (pads 1 to 3; "pad BUTTON" is pad 1)
/// at 9s shot results.png       (window) save the picture
/// at 10s focus out             the window loses the focus (another window is chosen); "focus in" gives it back
/// at 12s quit
/// </code>
/// </summary>
public sealed class InputScript
{
    public const float ViewWidth = 540f, ViewHeight = 960f;

    public enum Kind { Tap, Key, Move, Shot, Quit, Pad, FocusOut, FocusIn }

    /// <summary>One line of the script. <see cref="Hold"/> null: released on the next frame.</summary>
    public readonly record struct ScriptLine(double At, Kind Kind, Vector2 Position, KeyboardKey Key, double? Hold, string? File, int Line, PadButton Pad = default, int PadNumber = 1);

    public IReadOnlyList<ScriptLine> Steps { get; }

    /// <summary>When the last line is due (seconds).</summary>
    public double End => Steps.Count == 0 ? 0 : Steps.Max(s => s.At + (s.Hold ?? 0));

    private InputScript(List<ScriptLine> steps) => Steps = steps;

    private static readonly Dictionary<string, KeyboardKey> keyNames = BuildKeyNames();

    private static readonly Dictionary<string, PadButton> padNames = new()
    {
        ["a"] = PadButton.A, ["b"] = PadButton.B, ["x"] = PadButton.X, ["y"] = PadButton.Y,
        ["lb"] = PadButton.LeftShoulder, ["rb"] = PadButton.RightShoulder, ["lt"] = PadButton.LeftTrigger, ["rt"] = PadButton.RightTrigger,
        ["back"] = PadButton.Back, ["start"] = PadButton.Start,
        ["up"] = PadButton.DpadUp, ["down"] = PadButton.DpadDown, ["left"] = PadButton.DpadLeft, ["right"] = PadButton.DpadRight,
    };

    /// <summary>Reads a script; null with <paramref name="error"/> ("line N: ...") when a line cannot be read.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        var steps = new List<ScriptLine>();
        error = null;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (ParseLine(words, n + 1, out var step) is { } why)
            {
                error = $"line {n + 1}: {why}";
                return null;
            }
            steps.Add(step);
        }
        // in time order; lines due together keep the file's order
        return new InputScript([.. steps.OrderBy(s => s.At)]);
    }

    /// <summary>A script's most: a line a frame for an hour is about 100 KB.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads the file; null with an error that names the file (and the line).</summary>
    public static InputScript? Load(string path, out string? error)
    {
        string text;
        try { text = SafeFile.ReadText(path, MaxFileBytes); }
        catch (IOException e)
        {
            error = $"--input: cannot read '{Log.Clip(path, 200)}': {SafeFile.Why(e)}";
            return null;
        }
        var script = Parse(text, out var why);
        error = why == null ? null : $"--input {path}: {why}";
        return script;
    }

    private static string? ParseLine(string[] w, int line, out ScriptLine step)
    {
        step = default;
        if (w[0] != "at") return $"a line starts with 'at' and a time, not '{Log.Clip(w[0])}'";
        if (w.Length < 3) return "'at' wants a time and something to do";
        if (!TrySeconds(w[1], out var at)) return $"'{Log.Clip(w[1])}' is not a time (seconds, like 2.5s)";
        int i = 2;
        double? hold = null;
        if (w[i] == "hold")
        {
            if (w.Length < i + 3) return "'hold' wants seconds, then tap X Y, key NAME or pad [N] BUTTON";
            if (!TrySeconds(w[i + 1], out var h)) return $"'{Log.Clip(w[i + 1])}' is not a time to hold (seconds)";
            hold = h;
            i += 2;
            if (w[i] is not ("tap" or "key" or "pad")) return $"'hold' goes with tap or key (or pad), not '{Log.Clip(w[i])}'";
        }
        var rest = w.Length - i - 1;
        switch (w[i])
        {
            case "tap":
            case "move":
                if (rest != 2) return $"'{Log.Clip(w[i])}' wants X and Y (window pixels of a 540x960 view)";
                if (!TryCoordinate(w[i + 1], ViewWidth, out var x) || !TryCoordinate(w[i + 2], ViewHeight, out var y))
                    return $"'{Log.Clip(w[i + 1])} {Log.Clip(w[i + 2])}' is not a point of the 540x960 view";
                step = new ScriptLine(at, w[i] == "tap" ? Kind.Tap : Kind.Move, new Vector2(x, y), KeyboardKey.Null, hold, null, line);
                return null;
            case "key":
                if (rest != 1) return "'key' wants one key name";
                if (!keyNames.TryGetValue(w[i + 1].ToLowerInvariant(), out var key)) return $"unknown key '{Log.Clip(w[i + 1])}'";
                step = new ScriptLine(at, Kind.Key, default, key, hold, null, line);
                return null;
            case "pad":
                if (rest is not (1 or 2)) return "'pad' wants a button name, or a pad number and a button (pad 2 a)";
                int number = 1;
                if (rest == 2 && (!int.TryParse(w[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out number) || number < 1 || number > InputState.MaxPads))
                    return $"'{Log.Clip(w[i + 1])}' is not a pad number (1 to {InputState.MaxPads})";
                if (!padNames.TryGetValue(w[^1].ToLowerInvariant(), out var button)) return $"unknown pad button '{Log.Clip(w[^1])}'";
                step = new ScriptLine(at, Kind.Pad, default, KeyboardKey.Null, hold, null, line, button, number);
                return null;
            case "shot":
                if (rest != 1) return "'shot' wants one file name";
                if (!w[i + 1].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"a shot is a .png file, not '{Log.Clip(w[i + 1])}'";
                step = new ScriptLine(at, Kind.Shot, default, KeyboardKey.Null, null, w[i + 1], line);
                return null;
            case "focus":
                if (rest != 1 || w[i + 1] is not ("out" or "in")) return "'focus' wants out or in";
                step = new ScriptLine(at, w[i + 1] == "out" ? Kind.FocusOut : Kind.FocusIn, default, KeyboardKey.Null, null, null, line);
                return null;
            case "quit":
                if (rest != 0) return "'quit' takes nothing more";
                step = new ScriptLine(at, Kind.Quit, default, KeyboardKey.Null, null, null, line);
                return null;
            default:
                return $"unknown action '{Log.Clip(w[i])}' (tap, hold, key, pad, move, shot, focus or quit)";
        }
    }

    private static bool TrySeconds(string text, out double seconds)
    {
        var t = text.EndsWith('s') ? text[..^1] : text;
        return double.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
            && double.IsFinite(seconds) && seconds <= 86400;
    }

    private static bool TryCoordinate(string text, float max, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= max;

    private static Dictionary<string, KeyboardKey> BuildKeyNames()
    {
        var d = new Dictionary<string, KeyboardKey>
        {
            ["space"] = KeyboardKey.Space, ["enter"] = KeyboardKey.Enter, ["escape"] = KeyboardKey.Escape, ["esc"] = KeyboardKey.Escape,
            ["backspace"] = KeyboardKey.Backspace, ["tab"] = KeyboardKey.Tab, ["left"] = KeyboardKey.Left, ["right"] = KeyboardKey.Right,
            ["up"] = KeyboardKey.Up, ["down"] = KeyboardKey.Down, ["shift"] = KeyboardKey.LeftShift,
            ["alt"] = KeyboardKey.LeftAlt, ["rctrl"] = KeyboardKey.RightControl, ["rshift"] = KeyboardKey.RightShift, ["delete"] = KeyboardKey.Delete, ["home"] = KeyboardKey.Home, ["end"] = KeyboardKey.End,
        };
        // F1 the controls card, F2 the creative panel, F11 full screen
        for (int f = 1; f <= 12; f++) d["f" + f.ToString(CultureInfo.InvariantCulture)] = KeyboardKey.F1 + (f - 1);
        for (char c = 'a'; c <= 'z'; c++) d[c.ToString()] = KeyboardKey.A + (c - 'a');
        for (char c = '0'; c <= '9'; c++) d[c.ToString()] = KeyboardKey.Zero + (c - '0');
        return d;
    }
}

/// <summary>
/// The script's player at the window's devices: each frame the lines that have come due move the
/// mouse, press and release its button and the keys, exactly as the window system would report
/// them. The host moves its clock on by each frame's time before the frame.
/// </summary>
public sealed class ScriptDevice : IWindowDevice
{
    private readonly InputScript script;
    private readonly List<(double at, int frame, InputScript.ScriptLine step)> releases = new();
    private readonly HashSet<KeyboardKey> down = new();
    private readonly HashSet<KeyboardKey> pressed = new();
    private readonly HashSet<(int pad, PadButton button)> padDown = new();
    private readonly HashSet<(int pad, PadButton button)> padPressed = new();
    private readonly Queue<int> chars = new();
    private readonly List<string> shots = new();
    private int next;
    private int frame;
    private bool mouseDown, mousePressed;
    private Vector2 mouse;

    public ScriptDevice(InputScript script) => this.script = script;

    public InputScript Script => script;

    /// <summary>Seconds of the script played so far.</summary>
    public double Now { get; private set; }

    /// <summary>The picture in the window, to place the script's 540 × 960 points.</summary>
    public WindowView Picture { get; set; } = WindowView.Fit((int)InputScript.ViewWidth, (int)InputScript.ViewHeight);

    public bool QuitAsked { get; private set; }

    /// <summary>Every line has been played and every hold let go.</summary>
    public bool Done => next >= script.Steps.Count && releases.Count == 0;

    /// <summary>Moves the script's clock on by one frame's time.</summary>
    public void Advance(double seconds) => Now += seconds;

    /// <summary>Screenshots due this frame (the window host saves them after drawing).</summary>
    public IReadOnlyList<string> Shots => shots;

    public void BeginFrame()
    {
        frame++;
        mousePressed = false;
        pressed.Clear();
        padPressed.Clear();
        shots.Clear();
        // releases of earlier lines first: a hold ends before a later line presses again
        Release(beforeNew: true);
        while (next < script.Steps.Count && script.Steps[next].At <= Now + 1e-9)
        {
            var s = script.Steps[next++];
            switch (s.Kind)
            {
                case InputScript.Kind.Tap:
                    mouse = ToWindow(s.Position);
                    mousePressed = mouseDown = true;
                    releases.Add((s.At + (s.Hold ?? 0), s.Hold == null ? frame + 1 : frame, s));
                    break;
                case InputScript.Kind.Move:
                    mouse = ToWindow(s.Position);
                    break;
                case InputScript.Kind.Key:
                    pressed.Add(s.Key);
                    down.Add(s.Key);
                    if (Typed(s.Key) is { } c) chars.Enqueue(c);
                    releases.Add((s.At + (s.Hold ?? 0), s.Hold == null ? frame + 1 : frame, s));
                    break;
                case InputScript.Kind.Pad:
                    padPressed.Add((s.PadNumber, s.Pad));
                    padDown.Add((s.PadNumber, s.Pad));
                    releases.Add((s.At + (s.Hold ?? 0), s.Hold == null ? frame + 1 : frame, s));
                    break;
                case InputScript.Kind.Shot:
                    shots.Add(s.File!);
                    break;
                case InputScript.Kind.Quit:
                    QuitAsked = true;
                    break;
                case InputScript.Kind.FocusOut:
                case InputScript.Kind.FocusIn:
                    focused = s.Kind == InputScript.Kind.FocusIn;
                    break;
            }
        }
        // a hold of 0: down and up again before the frame is read
        Release(beforeNew: false);
    }

    private void Release(bool beforeNew)
    {
        for (int i = releases.Count - 1; i >= 0; i--)
        {
            var (at, fromFrame, s) = releases[i];
            if (frame < fromFrame || at > Now + 1e-9) continue;
            if (!beforeNew && fromFrame != frame) continue;
            if (s.Kind == InputScript.Kind.Tap) mouseDown = false;
            else if (s.Kind == InputScript.Kind.Pad) padDown.Remove((s.PadNumber, s.Pad));
            else down.Remove(s.Key);
            releases.RemoveAt(i);
        }
    }

    private static int? Typed(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => 'a' + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => '0' + (key - KeyboardKey.Zero),
        KeyboardKey.Space => ' ',
        _ => null,
    };

    private Vector2 ToWindow(Vector2 view)
    {
        var p = Picture;
        return new Vector2(p.X + view.X * p.Width / InputScript.ViewWidth, p.Y + view.Y * p.Height / InputScript.ViewHeight);
    }

    public Vector2 MousePosition => mouse;
    public bool MousePressed => mousePressed;
    public bool MouseDown => mouseDown;
    public bool KeyPressed(KeyboardKey key) => pressed.Contains(key);
    public bool KeyDown(KeyboardKey key) => down.Contains(key);
    public bool KeyRepeated(KeyboardKey key) => false;
    public int NextChar() => chars.Count > 0 ? chars.Dequeue() : 0;
    public float MouseWheel => 0f;
    /// <summary>The script's pads: a button pressed this frame goes down (a hold of 0 down and up), one let go comes up.</summary>
    public void PollPad(InputState input)
    {
        foreach (var (n, b) in padPressed)
        {
            if (n == 1) input.PressPadButton(b);
            else input.OtherPad(n).Press(b);
        }
        for (var b = PadButton.A; b <= PadButton.RightStick; b++)
        {
            if (input.GetPadButton(b) && Let(1, b)) input.ReleasePadButton(b);
            for (int n = 2; n <= InputState.MaxPads; n++)
                if (input.OtherPad(n).GetButton(b) && Let(n, b)) input.OtherPad(n).Release(b);
        }
    }

    private bool Let(int pad, PadButton b) => !padDown.Contains((pad, b)) && !padPressed.Contains((pad, b));

    public bool Focused => focused;

    private bool focused = true;
}
