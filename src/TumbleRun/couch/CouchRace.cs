using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Couch;

using Finish = TumbleRun.Finish.Finish;

/// <summary>How one player's run ended.</summary>
public enum PlayerOutcome { Running, Finished, Wasted, Fell }

/// <summary>One player of a race on one screen: the runner and how its run went.</summary>
public sealed class RacePlayer(int number, HeroController runner)
{
    public int Number { get; } = number;
    public HeroController Runner { get; } = runner;
    public PlayerOutcome Outcome { get; internal set; }

    /// <summary>Game seconds from the tap to the finish line; none when the player did not cross it.</summary>
    public float? FinishSeconds { get; internal set; }

    /// <summary>1 for the first across the line (bots count too); the players who did not cross follow by their distance. 0 until known.</summary>
    public int Place { get; internal set; }

    /// <summary>How far along the course the runner got (its z when its run ended, else now).</summary>
    internal float Reached;

    public bool Ended => Outcome != PlayerOutcome.Running;
}

/// <summary>
/// The race of two or three players on one screen. A player's run ends at the finish line, when
/// wasted, or when the runner falls off the course. The first across the line waits there until
/// every other player has ended or <see cref="WaitForOthers"/> seconds have passed; then the
/// players still racing are placed by how far they got and the first plays the finish sequence
/// in the whole window. When nobody crosses the line, the race is lost once all have ended.
/// </summary>
public sealed class CouchRace : GameComponent
{
    public const string ObjectName = "Couch Race";

    /// <summary>Game seconds the first player at the line waits for the others.</summary>
    public const float WaitForOthers = 15f;

    public Run.CameraUI? ui;
    public Finish? finish;
    public readonly List<RacePlayer> players = [];

    /// <summary>The results' table of every player's place, parts lost and time, and the same on the defeat screen.</summary>
    public TextMesh? table;
    public TextMesh? defeatTable;

    private int crossings;
    private RacePlayer? first;
    private float firstAt;
    private float fallBelow = float.NegativeInfinity;
    private bool fallKnown;

    /// <summary>The player who plays the finish sequence, once it began.</summary>
    public RacePlayer? Winner { get; private set; }

    /// <summary>Nobody crossed the line and every player's run has ended.</summary>
    public bool Lost { get; private set; }

    public RacePlayer? PlayerOne => players.Count > 0 ? players[0] : null;

    public bool AllEnded
    {
        get
        {
            foreach (var p in players) if (!p.Ended) return false;
            return true;
        }
    }

    public RacePlayer? Of(HeroController runner)
    {
        foreach (var p in players) if (p.Runner == runner) return p;
        return null;
    }

    /// <summary>A bot crossed the line: it takes the next place.</summary>
    public void BotCrossed() => crossings++;

    /// <summary>A player lost the last body part: their run ends, the others race on.</summary>
    public void Wasted(HeroController runner)
    {
        if (Of(runner) is not { Ended: false } p) return;
        End(p, PlayerOutcome.Wasted);
        runner.controled = false;
        runner.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (ui is not { RunStarted: true } || finish == null || Winner != null || Lost) return;
        if (!fallKnown)
        {
            fallKnown = true;
            if (Engine.FindComponent<Course.RestartTrigger>() is { } fall) fallBelow = fall.Transform.Position.Y;
        }
        float line = finish.Transform.Position.Z;
        float now = finish.LevelTime;
        foreach (var p in players)
        {
            if (p.Ended || p.Runner.bodyHeroGa is not { } body) continue;
            var at = body.Transform.Position;
            p.Reached = at.Z;
            if (at.Z > line)
            {
                p.Place = ++crossings;
                p.Runner.finalPlace = p.Place;
                p.FinishSeconds = now;
                End(p, PlayerOutcome.Finished);
                p.Runner.StopControll();
                if (first == null)
                {
                    first = p;
                    firstAt = now;
                }
            }
            else if (at.Y < fallBelow)
            {
                End(p, PlayerOutcome.Fell);
                p.Runner.controled = false;
            }
        }

        if (first != null && (AllEnded || now - firstAt >= WaitForOthers))
        {
            PlaceTheRest();
            Winner = first;
            Settled();
            finish.PlayFor(first.Runner);
        }
        else if (first == null && AllEnded)
        {
            PlaceTheRest();
            Lost = true;
            Settled();
            ui.ShowWasted();
        }
    }

    /// <summary>One line a player: "P2  1st · 3 parts · 28.4 s", joined players marked as not saved.</summary>
    public string TableText()
    {
        var b = new System.Text.StringBuilder("THE RACE");
        foreach (var p in players)
        {
            b.Append('\n');
            b.Append('P').Append(p.Number).Append("  ").Append(Ordinal(p.Place))
                .Append(" · ").Append(p.Runner.damage_count).Append(p.Runner.damage_count == 1 ? " part · " : " parts · ")
                .Append(p.Outcome switch
                {
                    PlayerOutcome.Finished when p.FinishSeconds is { } f => Ghosts.GhostTrack.TimeText(f),
                    PlayerOutcome.Wasted => "wasted",
                    PlayerOutcome.Fell => "fell",
                    _ => "did not finish",
                });
            if (p.Number > 1) b.Append("  (guest, not saved)");
        }
        return b.ToString();
    }

    private static string Ordinal(int place) => place switch
    {
        0 => "-",
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(System.Globalization.CultureInfo.InvariantCulture) + "th",
    };

    private void Settled()
    {
        var text = TableText();
        if (table != null) table.Text = text;
        if (defeatTable != null) defeatTable.Text = text;
    }

    private static void End(RacePlayer p, PlayerOutcome outcome)
    {
        p.Outcome = outcome;
        if (p.Runner.bodyHeroGa is { } body) p.Reached = body.Transform.Position.Z;
    }

    private readonly List<RacePlayer> unplaced = new(Party.MaxPlayers);

    /// <summary>The players without a place follow the ones across the line, the farthest first.</summary>
    private void PlaceTheRest()
    {
        unplaced.Clear();
        foreach (var p in players)
        {
            if (p.Place != 0) continue;
            if (!p.Ended && p.Runner.bodyHeroGa is { } body) p.Reached = body.Transform.Position.Z;
            unplaced.Add(p);
        }
        unplaced.Sort(static (a, b) => b.Reached != a.Reached ? b.Reached.CompareTo(a.Reached) : a.Number.CompareTo(b.Number));
        foreach (var p in unplaced)
        {
            p.Place = ++crossings;
            p.Runner.finalPlace = p.Place;
            // still racing when the finish began: their run ends here
            if (!p.Ended) p.Runner.controled = false;
        }
    }

    /// <summary>The finish sequence is played by a joined player: the launch is theirs, not the saved hero's.</summary>
    public bool GuestLaunches => Winner is { Number: > 1 };

    /// <summary>Player 1 crossed the line: the results pay as for a finished run.</summary>
    public bool PlayerOneFinished => PlayerOne is { Outcome: PlayerOutcome.Finished };
}
