using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Couch;

/// <summary>
/// On the start screen, before the tap: players 2 and 3 join with A or Start on their pad, or
/// their own key (Right Ctrl, Right Shift); B, or the same key held for a second, leaves again. A
/// joined player picks a suit the save owns with left and right on the pad (on the keyboard each
/// short press of their key takes the next), or keeps the bot's look. Each change rebuilds the
/// start with the runners as they now are. One line per player says how.
/// </summary>
public sealed class JoinPanel : GameComponent
{
    public const string ObjectName = "join panel";

    /// <summary>Seconds a joined player holds their key to leave.</summary>
    public const float HoldToLeave = 1f;

    public Run.CameraUI? ui;
    public Party? party;
    public UIText?[] lines = new UIText?[Party.MaxPlayers + 1];

    /// <summary>How a joined player picks a suit and leaves, shown once someone has joined.</summary>
    public UIText? help;

    public const string HelpText = "suit: left/right, or tap your key · leave: B, or hold your key";

    private readonly float[] held = new float[Party.MaxPlayers + 1];

    // a key counts from its press on this start: the press that joined was made on the one before
    private readonly bool[] pressedHere = new bool[Party.MaxPlayers + 1];
    private List<string>? owned;

    protected override void OnStart()
    {
        owned = Party.OwnedSuits(PublicParam);
        Show();
    }

    protected override void OnUpdate()
    {
        if (party == null || ui is null or { RunStarted: true } || Input.KeyboardClaimed) return;
        for (int p = 2; p <= Party.MaxPlayers; p++)
        {
            var pad = Input.OtherPad(p);
            var key = party.KeyOf(p);
            bool keyDown = key != Key.None && Input.GetKeyDown(key);
            bool keyHeld = key != Key.None && Input.GetKey(key);
            if (!party.IsJoined(p))
            {
                if (pad.GetButtonDown(PadButton.A) || pad.GetButtonDown(PadButton.Start) || keyDown) { party.Join(p); Rebuild(); }
                continue;
            }
            if (pad.GetButtonDown(PadButton.B)) { party.Leave(p); Rebuild(); continue; }
            if (keyDown) pressedHere[p] = true;
            bool keyTapped = pressedHere[p] && key != Key.None && Input.GetKeyUp(key);
            held[p] = keyHeld && pressedHere[p] ? held[p] + Time.UnscaledDeltaTime : 0f;
            if (held[p] >= HoldToLeave) { party.Leave(p); Rebuild(); continue; }
            if (keyTapped) pressedHere[p] = false;
            int step = pad.GetButtonDown(PadButton.DpadRight) || keyTapped ? 1 : pad.GetButtonDown(PadButton.DpadLeft) ? -1 : 0;
            if (step != 0) { party.Wear(p, NextSuit(party.SuitOf(p), step)); Rebuild(); }
        }
    }

    /// <summary>The suit after <paramref name="suit"/> among the owned ones, with the bot's look ("") before the first.</summary>
    private string NextSuit(string suit, int step)
    {
        var choices = owned ?? [];
        int n = choices.Count + 1;
        int at = choices.IndexOf(suit) + 1;
        int next = ((at + step) % n + n) % n;
        return next == 0 ? "" : choices[next - 1];
    }

    /// <summary>A change of who races or how they look: the start is built again with it.</summary>
    private void Rebuild() => Engine.Scenes.Load(Run.CameraUI.PlayScene);

    private void Show()
    {
        if (party == null) return;
        for (int p = 2; p <= Party.MaxPlayers; p++)
        {
            if (lines[p] is not { } line) continue;
            var name = "P" + p.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!party.IsJoined(p)) line.Text = $"{name}: A on pad {p} or {PlayerSettings.KeyName(party.KeyOf(p))} joins";
            else
            {
                var suit = party.SuitOf(p);
                line.Text = $"{name} IN · {(suit.Length == 0 ? "OWN LOOK" : suit.ToUpperInvariant())}";
            }
        }
        help?.SceneObject.SetActive(party.Count > 1);
    }

    /// <summary>The panel's lines above the tap-to-start prompt, at <paramref name="y"/> in it (they go with it at the tap).</summary>
    public static JoinPanel Build(Transform tapToStart, Run.CameraUI ui, Party party, float y)
    {
        var node = UiKit.Element(tapToStart, ObjectName, new Vector2(0, y), new Vector2(1060, 150));
        var panel = node.AddComponent<JoinPanel>();
        panel.ui = ui;
        panel.party = party;
        for (int p = 2; p <= Party.MaxPlayers; p++)
            panel.lines[p] = UiKit.Label(node.Transform, "join " + p.ToString(System.Globalization.CultureInfo.InvariantCulture), "",
                new Vector2(0, 24 - (p - 2) * 48), new Vector2(1060, 48), 40, Color.White, outline: 3f);
        panel.help = UiKit.Label(node.Transform, "join help", HelpText, new Vector2(0, 72), new Vector2(1060, 44), 32, Color.White, outline: 3f);
        return panel;
    }
}
