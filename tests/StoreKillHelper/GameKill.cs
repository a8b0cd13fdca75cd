using System.Diagnostics;
using TumbleRun;
using TumbleRun.Menu;
using TumbleRun.Menu.Shop;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

/// <summary>
/// The game's own paths in a child process, with every commit of the progress announced:
///   "commit N {json}"  inside the transaction, its writes done, COMMIT not yet run
///   "committed N"      the transaction has returned
/// Each line waits for a line on standard input, so a test's kill lands exactly there.
/// Modes: purchase (buy a part in the shop), results (the results of a won run), play (autoplayed
/// runs one after another, through the menus).
/// </summary>
internal static class GameKill
{
    public static int Run(string mode, string dataDir)
    {
        var data = new DataFolder(dataDir);
        using var inner = (SqliteSaveStore)GameStateSetup.OpenStore(data);
        var store = new AnnouncingStore(inner);
        // each child its own seed, so the kills land in different runs
        using var engine = new Engine(new EngineOptions { Seed = Environment.ProcessId });
        var PublicParam = TumbleRun.State.PublicParam.Of(engine);
        PublicParam.Begin(store);
        if (mode == "ghost")
        {
            // a slow best on the first course, so the run's finish replaces it
            inner.Group(() => new TumbleRun.Ghosts.GhostTrack([new System.Numerics.Vector3(0, 1, 0)], [System.Numerics.Vector3.Zero], [0f], 999f).Write(inner, "0"));
        }
        if (mode is "play" or "ghost") engine.InputSource = new Autoplayer(engine.InputSource, engine.Random);
        Game.Start(engine, new GameSettings { Data = data, StartScreen = mode == "purchase" ? "shop" : null });
        Step(engine, 120);
        switch (mode)
        {
            case "purchase":
                {
                    var shop = engine.FindComponent<ShopScript>() ?? throw new InvalidOperationException("no shop");
                    Step(engine, 30);
                    var prices = PublicParam.current_suit_price!;
                    int slot = prices.FindIndex(p => p > 0);
                    if (slot < 0) { Tell("nothing to buy"); return 3; }
                    // the balance is saved first, so the store tells spent coins from unspent ones
                    PublicParam.coins = prices[slot] + 1000;
                    PublicParam.SaveGame();
                    Tell($"buy {PublicParam.current_suit} {slot} {prices[slot]}");
                    var menu = engine.FindComponent<MenuScript>()!;
                    menu.Press(MenuScript.ItemButton, shop.itemsSuit[slot]);
                    Tell("bought");
                    return 0;
                }
            case "results":
                {
                    // a won run's end: the car points count up, then the results pay the salary
                    var ui = engine.Find(CameraUI.ObjectName)!.GetComponent<CameraUI>()!;
                    ui.TapToStartDown();
                    ui.TapToStartUp();
                    ui.heroScript!.finalPlace = 1;
                    ui.hero?.SetActive(false);
                    var points = ui.finishScript!.carPointProgress!;
                    Tell("results");
                    points.SetActive(true);
                    points.GetComponent<TumbleRun.Finish.IndicatorCar>()!.AddCarPoints(4);
                    Step(engine, 60 * 6);
                    Tell(engine.FindComponent<TumbleRun.Results.FinalScreen>() is { Calculated: true } ? "paid" : "no results");
                    return 0;
                }
            case "ghost":
                {
                    // a won run on the first course, from the tap through the results
                    TumbleRun.Ghosts.Ghost? ghost = null;
                    for (int frame = 0; frame < 60 * 180; frame++)
                    {
                        engine.Frame(1f / 60f);
                        ghost ??= engine.FindComponent<TumbleRun.Ghosts.Ghost>();
                        if (ghost is { RunSeconds: not null }) break;
                    }
                    if (ghost is not { NewBest: true }) { Tell("no new best"); return 3; }
                    Tell("crossed");
                    for (int frame = 0; frame < 60 * 60; frame++)
                    {
                        engine.Frame(1f / 60f);
                        if (engine.FindComponent<TumbleRun.Results.FinalScreen>() is { Calculated: true }) break;
                    }
                    Tell("paid");
                    return 0;
                }
            default:
                for (long frame = 0; ; frame++) engine.Frame(1f / 60f);
        }
    }

    private static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
    }

    public static void Tell(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        if (Console.In.ReadLine() is null) Environment.Exit(0);
    }

    /// <summary>The store as the game sees it, telling each outermost commit (with what it is about to hold) and its return.</summary>
    private sealed class AnnouncingStore(SqliteSaveStore inner) : SaveStoreWrapper(inner)
    {
        private int depth, commits;

        public override void Group(Action writes)
        {
            if (depth > 0) { writes(); return; }
            int n = ++commits;
            depth++;
            try
            {
                inner.Group(() =>
                {
                    writes();
                    Tell($"commit {n} {TumbleRun.KillTests.KillDriver.Dump(inner)}");
                });
            }
            finally { depth--; }
            Tell($"committed {n}");
        }

        // the store below is the run's own (its using closes it)
        protected override void Closing() { }
    }
}
