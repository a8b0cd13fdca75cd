using TumbleRun.Platform;

namespace TumbleRun.Couch;

/// <summary>
/// The players on one screen: player 1 always, players 2 and 3 once they have joined on the
/// start screen (or from the command line). A joined player races on a bot's runner: player 2 on
/// the first bot's, player 3 on the second's. One per engine; it lasts from run to run.
/// </summary>
public sealed class Party
{
    public const int MaxPlayers = 3;

    private readonly bool[] joined = new bool[MaxPlayers + 1];
    private readonly string[] suits = ["", "", "", ""];

    /// <summary>The player's settings, which bind player 2's and player 3's own keys (the mouse, Space and Enter stay player 1's).</summary>
    public PlayerSettings? Settings { get; set; }

    /// <summary>A joined player's own key on the keyboard (Right Ctrl and Right Shift unless rebound).</summary>
    public Key KeyOf(int player) => player switch
    {
        2 => Settings?.KeyFor(GameAction.Player2Hop) ?? PlayerSettings.DefaultKey(GameAction.Player2Hop),
        3 => Settings?.KeyFor(GameAction.Player3Hop) ?? PlayerSettings.DefaultKey(GameAction.Player3Hop),
        _ => Key.None,
    };

    /// <summary>The autoplayer plays the joined players too.</summary>
    public bool Autoplay { get; set; }

    public bool IsJoined(int player) => player == 1 || (player is >= 2 and <= MaxPlayers && joined[player]);

    /// <summary>Players 1 to N joined (the command line's --players).</summary>
    public void JoinFirst(int count)
    {
        for (int p = 2; p <= MaxPlayers; p++) joined[p] = p <= count;
    }

    public void Join(int player)
    {
        if (player is >= 2 and <= MaxPlayers) joined[player] = true;
    }

    public void Leave(int player)
    {
        if (player is < 2 or > MaxPlayers) return;
        joined[player] = false;
        suits[player] = "";
    }

    /// <summary>How many players race (1 to 3).</summary>
    public int Count
    {
        get
        {
            int n = 1;
            for (int p = 2; p <= MaxPlayers; p++) if (joined[p]) n++;
            return n;
        }
    }

    /// <summary>The suit a joined player wears ("" for the bot's own look).</summary>
    public string SuitOf(int player) => player is >= 2 and <= MaxPlayers ? suits[player] : "";

    public void Wear(int player, string suit)
    {
        if (player is >= 2 and <= MaxPlayers) suits[player] = suit;
    }

    /// <summary>Per slot, <paramref name="suit"/> where the save owns that part of it, else "" (the bare body).</summary>
    public static string[] WornBy(State.PublicParam PublicParam, string suit)
    {
        var worn = new string[Hero.BodySlot.Count];
        var prices = suit.Length > 0 && PublicParam.IsSuitInPlay(suit) ? PublicParam.GetSuitPrice(suit) : null;
        for (int i = 0; i < worn.Length; i++) worn[i] = prices != null && i < prices.Count && prices[i] == 0 ? suit : "";
        return worn;
    }

    /// <summary>The suits the save owns at least one part of, in the catalogue's order: what a joined player picks from.</summary>
    public static List<string> OwnedSuits(State.PublicParam PublicParam)
    {
        var owned = new List<string>();
        foreach (var suit in PublicParam.suits_list)
            if (PublicParam.GetSuitPrice(suit) is { } prices && prices.Contains(0)) owned.Add(suit);
        return owned;
    }

    /// <summary>A joined player's push this frame: A, X, Y or the right trigger of their pad, or their own key.</summary>
    public bool Pushed(InputState input, int player)
    {
        if (player < 2 || player > MaxPlayers) return false;
        var pad = input.OtherPad(player);
        return pad.GetButtonDown(PadButton.A) || pad.GetButtonDown(PadButton.X) || pad.GetButtonDown(PadButton.Y)
            || pad.GetButtonDown(PadButton.RightTrigger) || (KeyOf(player) is var key && key != Key.None && input.GetKeyDown(key));
    }
}
