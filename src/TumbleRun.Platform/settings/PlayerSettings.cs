namespace TumbleRun.Platform;

/// <summary>What a bindable key does.</summary>
public enum GameAction { Hop, Pause, Photo, FullScreen, Player2Hop, Player3Hop }

/// <summary>How the picture is drawn: chosen by the player, or stepped by the game to keep its frame rate.</summary>
public enum QualityMode { Automatic, Fixed }

/// <summary>
/// The player's own settings, which belong to the machine rather than to the saved progress:
/// volumes, the window, the frame rate, the interface size, the drawing quality, the keys, the
/// runner marks. Every setter keeps its value in range and bumps <see cref="Revision"/>, so the
/// host applies a change in the frame it is made (and saves it); the volumes and the interface size
/// apply here at once. One engine owns one.
/// </summary>
public sealed class PlayerSettings
{
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    public static readonly int[] InterfaceSizes = [100, 125, 150];
    public static readonly int[] AntiAliasings = [0, 2, 4];
    public const int MinRenderScale = 50, MaxRenderScale = 100;

    private static readonly (GameAction action, Key key)[] defaultKeys =
        [(GameAction.Hop, Key.Space), (GameAction.Pause, Key.Escape), (GameAction.Photo, Key.P), (GameAction.FullScreen, Key.F11),
         (GameAction.Player2Hop, Key.RightControl), (GameAction.Player3Hop, Key.RightShift)];

    private readonly Engine? engine;
    private readonly Key[] keys = new Key[Enum.GetValues<GameAction>().Length];
    private int master = 100, music = 100, effects = 100;
    private bool fullScreen;
    private int frameCap = 60;
    private bool vsync = true;
    private int interfaceSize = 100;
    private QualityMode quality = QualityMode.Automatic;
    private int antiAliasing = 4;
    private int renderScale = 100;
    private bool runnerMarks;
    private bool hideGhosts;

    public PlayerSettings(Engine? engine = null)
    {
        this.engine = engine;
        foreach (var (a, k) in defaultKeys) keys[(int)a] = k;
        Apply();
    }

    /// <summary>Bumped by every change.</summary>
    public int Revision { get; private set; }

    /// <summary>0…100 each; 0 silences.</summary>
    public int MasterVolume { get => master; set => Set(ref master, Math.Clamp(value, 0, 100)); }
    public int MusicVolume { get => music; set => Set(ref music, Math.Clamp(value, 0, 100)); }
    public int EffectsVolume { get => effects; set => Set(ref effects, Math.Clamp(value, 0, 100)); }

    public bool FullScreen { get => fullScreen; set => Set(ref fullScreen, value); }

    /// <summary>Frames a second at most: 30, 60 or 120, or 0 for no cap.</summary>
    public int FrameCap { get => frameCap; set => Set(ref frameCap, Nearest(FrameCaps, value, 60)); }

    public bool Vsync { get => vsync; set => Set(ref vsync, value); }

    /// <summary>Text and interface size in per cent: 100, 125 or 150.</summary>
    public int InterfaceSize { get => interfaceSize; set => Set(ref interfaceSize, Nearest(InterfaceSizes, value, 100)); }

    public QualityMode Quality { get => quality; set => Set(ref quality, Enum.IsDefined(value) ? value : QualityMode.Automatic); }

    /// <summary>Samples a pixel (0, 2 or 4) when the quality is fixed.</summary>
    public int AntiAliasing { get => antiAliasing; set => Set(ref antiAliasing, Nearest(AntiAliasings, value, 4)); }

    /// <summary>The world's picture size in per cent of the window's, 50…100, when the quality is fixed.</summary>
    public int RenderScale { get => renderScale; set => Set(ref renderScale, Math.Clamp(value, MinRenderScale, MaxRenderScale)); }

    /// <summary>A letter on each runner's race-bar dot and above its head, so runners are told apart without colour.</summary>
    public bool RunnerMarks { get => runnerMarks; set => Set(ref runnerMarks, value); }

    /// <summary>The ghost of the best run on a course stays out of sight (the best is still kept).</summary>
    public bool HideGhosts { get => hideGhosts; set => Set(ref hideGhosts, value); }

    public Key KeyFor(GameAction action) => keys[(int)action];

    /// <summary>A key as the player reads it on a screen.</summary>
    public static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.LeftAlt => "Left Alt",
        Key.RightControl => "Right Ctrl",
        Key.RightShift => "Right Shift",
        Key.None => "no key",
        _ => k.ToString(),
    };

    /// <summary>The action <paramref name="key"/> is bound to, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] == key) return (GameAction)i;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. A key bound to another action is
    /// refused (<paramref name="refusal"/> says why), and so are keys the game keeps for itself.
    /// </summary>
    public bool TryBind(GameAction action, Key key, out string? refusal)
    {
        refusal = null;
        if (!Enum.IsDefined(action)) { refusal = "no such action"; return false; }
        if (key is Key.None or Key.Enter or Key.Tab or Key.Left or Key.Right or Key.Up or Key.Down or Key.Backspace or Key.LeftAlt or Key.LeftShift || !Enum.IsDefined(key))
        {
            refusal = "kept for the menus";
            return false;
        }
        if (ActionOf(key) is { } other && other != action)
        {
            refusal = $"already {Describe(other)}";
            return false;
        }
        if (keys[(int)action] == key) return true;
        keys[(int)action] = key;
        Changed();
        return true;
    }

    /// <summary>Every key back to its default.</summary>
    public void ResetKeys()
    {
        bool changed = false;
        foreach (var (a, k) in defaultKeys)
        {
            changed |= keys[(int)a] != k;
            keys[(int)a] = k;
        }
        if (changed) Changed();
    }

    public static Key DefaultKey(GameAction action)
    {
        foreach (var (a, k) in defaultKeys)
            if (a == action) return k;
        return Key.None;
    }

    /// <summary>The action in a few words ("hop", "pause", …).</summary>
    public static string Describe(GameAction action) => action switch
    {
        GameAction.Hop => "hop",
        GameAction.Pause => "pause",
        GameAction.Photo => "photo",
        GameAction.Player2Hop => "player 2's hop",
        GameAction.Player3Hop => "player 3's hop",
        _ => "full screen",
    };

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        Revision++;
        Apply();
    }

    /// <summary>What the platform applies itself: the volumes and the interface size.</summary>
    private void Apply()
    {
        if (engine == null) return;
        engine.Audio.SetVolumes(master / 100f, music / 100f, effects / 100f);
        engine.Screen.InterfaceScale = interfaceSize / 100f;
    }

    private static int Nearest(int[] choices, int value, int fallback)
    {
        int best = fallback, bestDistance = int.MaxValue;
        foreach (var c in choices)
        {
            int d = Math.Abs(c - value);
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        return best;
    }
}
