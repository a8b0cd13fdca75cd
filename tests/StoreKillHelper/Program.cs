using TumbleRun.Platform;

// Game modes: StoreKillHelper game <purchase|results|play> <data folder> (see GameKill).
if (args.Length == 3 && args[0] == "game") return GameKill.Run(args[1], args[2]);
// Soak: StoreKillHelper soak <kills> <work folder> <workers> (tools/soak-kills.sh).
if (args.Length == 4 && args[0] == "soak")
    return Soak.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));

// Store mode: StoreKillHelper <store file> <keys per group>
// After each line it waits for a line on standard input, so the test's kill lands exactly there.
// Writes group after group, each setting every key to the group's number, until the test kills
// the process. It tells how far it got, so the test can kill it at chosen points:
//   "in <group> <i>"  inside the group, key i written (every 50 keys)
//   "end <group>"     all writes done, the commit is about to run
//   "done <group>"    the group has returned (committed)
using var store = new SqliteSaveStore(args[0]);
int keys = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var list = new List<int>();
for (int round = store.LoadInt("round") + 1; ; round++)
{
    list.Clear();
    for (int i = 0; i < keys; i++) list.Add(round);
    store.Group(() =>
    {
        for (int i = 0; i < keys; i++)
        {
            store.SaveInt($"k{i}", round);
            if (i % 50 == 0) Tell($"in {round} {i}");
        }
        store.SaveIntList("list", list);
        store.SaveString("text", new string('x', round % 997));
        store.SaveInt("round", round);
        Tell($"end {round}");
    });
    Tell($"done {round}");
}

static void Tell(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
    if (Console.In.ReadLine() is null) Environment.Exit(0);
}
