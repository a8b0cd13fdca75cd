/*
 * Starts the game on damaged, occupied, read-only and full folders, on hostile remote
 * configurations and on saved values out of range, then checks the exit code, the printed text and
 * what the store holds afterwards. Many tests go through Headless, which runs the command line
 * inside the test process; those that need a real process to kill or a clean stdout use
 * GameProcess or Process.Start, and a few call the classes under test directly. Files are built
 * under root, and MountTmpfs supplies small disks that can be filled or turned read-only. Dispose
 * undoes the mounts before it deletes root.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using TumbleRun.App;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Tests.App;

/// <summary>
/// Hostile files and folders met through the command line, as a player's machine can hold them:
/// each is one line and an exit code, or play that goes on, never a stack trace or a hang.
/// </summary>
[Collection("Serial")] // the log file is the process's, and it mounts and unmounts folders
public sealed class StartFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so each one
    /// starts with an empty folder and never meets another's store.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tumble-start-").FullName;

    /// <summary>
    /// The order matters: the log may still be open under root when a test fails halfway, and a
    /// mounted disk has to be gone before the recursive delete, which cannot remove a busy mount
    /// point or files on a read-only one.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        foreach (var mount in mounts) Process.Start("umount", [mount])!.WaitForExit();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Filled by MountTmpfs only after a mount has succeeded, so Dispose never runs umount on a
    /// folder that was not mounted.
    /// </summary>
    private readonly List<string> mounts = [];

    /// <summary>A game state of this test's own (a start-up on a store makes a new one).</summary>
    private PublicParam PublicParam = new();
    private string At(string name) => Path.Combine(root, name);

    /// <summary>The headless game as the executable runs it: the command line, the start-up guard, the host.</summary>
    private static (int Code, string Output, string Error) Headless(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The command line, the guard and the host all share one error writer, so the returned
        // text holds what any of them wrote and an extra line from one of them fails
        // AssertOneLine.
        int code = TumbleRun.App.Cli.Run(args, o => StartErrors.Guard(() => HeadlessHost.Run(o, output, error), error), error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Runs <paramref name="act"/>, failing instead of hanging when it blocks (a FIFO opened for reading does).</summary>
    private static T NoHang<T>(Func<T> act)
    {
        // A blocked call is not cancelled: it keeps its pool thread, which is a background thread
        // and so does not keep the test process alive. If act throws, Wait rethrows that as an
        // AggregateException, and the test fails as well.
        var task = Task.Run(act);
        Assert.True(task.Wait(TimeSpan.FromMinutes(1)), "it blocked");
        return task.Result;
    }

    /// <summary>
    /// Run as a program because the framework has no call that makes a FIFO at a given path;
    /// waiting for its exit ensures the pipe is there before the game looks for it.
    /// </summary>
    private static void MakeFifo(string path) => Process.Start("mkfifo", [path])!.WaitForExit();

    private static void AssertOneLine(string error, string text)
    {
        // TrimEnd drops the final newline, which would otherwise count as a second line. An empty
        // error still splits into one empty string, so a silent failure is caught by the prefix
        // check and not by the count.
        var lines = error.TrimEnd().Split('\n');
        Assert.True(lines.Length == 1, $"expected one line, got: {error}");
        Assert.StartsWith("tumble-run: ", lines[0]);
        Assert.Contains(text, lines[0]);
    }

    /// <summary>
    /// The exit code tells two cases apart: 2 when the path given cannot serve as a data folder at
    /// all, 1 when the folder is usable but its lock or its store stops the game.
    /// </summary>
    [Theory]
    [InlineData("a file", 2, "is a file, not a folder")]
    [InlineData("under a file", 2, "on its path is a file")]
    [InlineData("a dangling link", 2, "leads nowhere")]
    [InlineData("in use", 1, "in use by another running game")]
    [InlineData("store is a folder", 1, "is a folder, not a file")]
    [InlineData("store is a fifo", 1, "is a named pipe")]
    [InlineData("store from a newer game", 1, "newer version of the game")]
    [InlineData("too long for the store", 2, "too long for the save store")] // SQLite opens nothing past 512 bytes; each save then failed
    [InlineData("under a device", 2, "/dev/null on its path is a file")]
    public void Bad_data_folders_and_stores_stop_with_one_line_and_their_exit_code(string kind, int exit, string text)
    {
        var dir = At("data");
        IDisposable? held = null;
        switch (kind)
        {
            case "a file": File.WriteAllText(dir, "x"); break;
            case "under a file": File.WriteAllText(At("f"), "x"); dir = Path.Combine(At("f"), "data"); break;
            case "a dangling link": File.CreateSymbolicLink(dir, At("gone")); break;
            // The lock is held by this same process, and Headless runs in it too, so the lock has
            // to refuse a second holder even within one process.
            case "in use": held = new DataFolder(dir).Lock(); break;
            // The three names and their separators make 503 characters and "/progress.db" adds 12,
            // so the store's path is past 512 before root is counted. No single name is over 200,
            // so the length of the whole path is what gets refused, not that of one name.
            case "too long for the store": dir = Path.Combine(root, new string('a', 200), new string('b', 200), new string('c', 100)); break;
            case "under a device": dir = "/dev/null/data"; break;
            case "store is a folder": Directory.CreateDirectory(Path.Combine(dir, "progress.db")); break;
            // mkfifo makes no parent folders, so the data folder has to exist first.
            case "store is a fifo": Directory.CreateDirectory(dir); MakeFifo(Path.Combine(dir, "progress.db")); break;
            case "store from a newer game":
                // The game's own store class makes the file, so it has the real table and a row in
                // it before only its version number is raised.
                using (var store = new SqliteSaveStore(Path.Combine(dir, "progress.db"))) store.SaveInt("coins", 900);
                // Without pooling the connection really closes on dispose; a pooled one would keep
                // the file open in this process while the game tries it.
                using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, "progress.db")};Pooling=False"))
                {
                    c.Open();
                    using var command = c.CreateCommand();
                    // user_version is a number in the database header that SQLite leaves to the
                    // application, so this changes no table and no saved value.
                    command.CommandText = "PRAGMA user_version = 2";
                    command.ExecuteNonQuery();
                }
                break;
        }
        try
        {
            // NoHang is there for the named pipe above all: opening one for reading waits until
            // someone opens it for writing, and nobody does.
            var (code, output, error) = NoHang(() => Headless("--headless", "--frames", "5", "--data-dir", dir));
            Assert.Equal(exit, code);
            Assert.Equal("", output);
            AssertOneLine(error, text);
        }
        finally { held?.Dispose(); }
        if (kind == "store from a newer game")
        {
            // Read-only mode fails on a missing file instead of making a new one, so the check
            // cannot create the store it is looking for. The coins row saved above is what keeps
            // the count over zero.
            using var kept = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, "progress.db")};Pooling=False;Mode=ReadOnly");
            kept.Open();
            using var command = kept.CreateCommand();
            command.CommandText = "SELECT count(*) FROM kv";
            Assert.True((long)command.ExecuteScalar()! > 0, "the newer store was replaced");
        }
    }

    [Fact]
    public void With_no_home_and_no_xdg_folder_the_default_data_folder_is_refused_in_one_line()
    {
        // The lookup answers null for each variable asked for, so the result does not depend on
        // the environment of the machine that runs the test.
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(null, _ => null, ""));
        Assert.Contains("no home folder", e.Message);
        // With explicitPath false the guard gives 1, whereas the rows above that name an unusable
        // folder with --data-dir expect 2.
        Assert.Equal(1, StartErrors.Guard(() => throw new DataFolderException("(default)", e.Message, explicitPath: false), TextWriter.Null));
    }

    [Fact]
    public void The_lock_goes_with_a_killed_game_and_the_next_game_starts()
    {
        var dir = At("data");
        var dll = Path.Combine(AppContext.BaseDirectory, "tumble-run.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, which keeps the
        // game on the same runtime as the tests; otherwise the one on the PATH is taken.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // The frame count is far too high to be reached, so the game cannot end by itself and
        // release the lock before it is killed.
        using var game = Process.Start(new ProcessStartInfo(host, [dll, "--headless", "--frames", "100000000", "--data-dir", dir])
        { RedirectStandardError = true, RedirectStandardOutput = true })!;
        // the game holds the folder once its store exists
        var folder = (DataFolder?)null;
        // Waits at most 600 x 50 ms, which is 30 seconds. Running out is not reported here but
        // shows up in the lock check below.
        for (int i = 0; i < 600 && !File.Exists(Path.Combine(dir, "progress.db")); i++) Thread.Sleep(50);
        folder = new DataFolder(dir);
        IDisposable? early = null;
        // A lock that is not null means the game does not hold the folder yet, so it is given back
        // at once and tried again after 50 ms, for about 5 seconds at most. Keeping it would shut
        // the game out of its own folder.
        for (int i = 0; i < 100 && (early = folder.TryLock()) is not null; i++) { early.Dispose(); early = null; Thread.Sleep(50); }
        Assert.Null(folder.TryLock());
        // On Unix Kill sends SIGKILL, so none of the game's clean-up code runs and only the
        // operating system can let go of the lock. It does so as the process dies, hence the wait
        // for the exit before the lock is taken.
        game.Kill();
        game.WaitForExit();
        using var mine = folder.Lock();
    }

    [Fact]
    public void Deleting_the_lock_file_of_a_running_game_lets_no_second_game_in()
    {
        var dir = At("data");
        using var first = new GameProcess(["--headless", "--frames", "100000000", "--data-dir", dir]);
        for (int i = 0; i < 600 && !File.Exists(Path.Combine(dir, "progress.db")); i++) Thread.Sleep(50);
        var folder = new DataFolder(dir);
        // Goes on only when TryLock gives null, the sign that the running game holds the folder;
        // until then each lock won by the test is handed back.
        for (int i = 0; i < 100 && folder.TryLock() is { } early; i++) { early.Dispose(); Thread.Sleep(50); }
        // earlier versions locked this file: deleted (and made anew), the next game took the folder
        File.Delete(Path.Combine(dir, "tumble-run.lock"));
        // The new file has the same name but is another file on the disk, so a lock on the deleted
        // one would not cover it. The second game must be refused by a lock that does not hang on
        // this file.
        File.WriteAllText(Path.Combine(dir, "tumble-run.lock"), "");
        var (code, _, error) = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir]);
        Assert.Equal(1, code);
        AssertOneLine(error, "in use by another running game");
    }

    [Fact]
    public void The_state_dump_prints_the_progress_and_nothing_else()
    {
        var dir = At("data");
        Assert.Equal(0, GameProcess.Run(["--headless", "--autoplay", "--runs", "1", "--seed", "3", "--data-dir", dir]).Code);
        // it plays nothing, so it picks no seed to speak of
        var (code, output, error) = GameProcess.Run(["--state", "--data-dir", dir]);
        Assert.Equal(0, code);
        // Parse accepts exactly one JSON value and throws on any text after it, so a stray line on
        // stdout fails the test here. The run before it earns the coins that make the check mean
        // something.
        Assert.True(JsonDocument.Parse(output).RootElement.GetProperty("coins").GetInt32() > 0);
        Assert.Equal("", error);
    }

    [Fact]
    public void A_read_only_folder_is_read_by_state_and_played_without_saving_said_once()
    {
        var disk = Directory.CreateDirectory(At("disk")).FullName;
        if (!MountTmpfs(disk, "8m")) return; // no mount rights here
        var dir = Path.Combine(disk, "data");
        // This run has to come before the remount, because it makes the store that the read-only
        // runs read.
        Assert.Equal(0, GameProcess.Run(["--headless", "--autoplay", "--runs", "1", "--seed", "3", "--data-dir", dir]).Code);
        var coins = JsonDocument.Parse(GameProcess.Run(["--state", "--data-dir", dir]).Output).RootElement.GetProperty("coins").GetInt32();
        // A read-only mount refuses writes even to root, whom permission bits would not stop, and
        // mounting generally needs root's rights.
        using (var p = Process.Start("mount", ["-o", "remount,ro", disk])!) p.WaitForExit();

        var state = GameProcess.Run(["--state", "--data-dir", dir]);
        Assert.Equal(0, state.Code);
        Assert.Equal(coins, JsonDocument.Parse(state.Output).RootElement.GetProperty("coins").GetInt32());

        var (code, output, error) = GameProcess.Run(["--headless", "--autoplay", "--json", "--runs", "2", "--seed", "3", "--data-dir", dir]);
        Assert.Equal(0, code);
        Assert.Equal(2, output.TrimEnd().Split('\n').Length);
        // Only lines with these three prefixes are compared, so other output on stderr is allowed.
        // The list must hold exactly one entry although two runs are played and neither can save.
        var said = error.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("tumble-run:", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"warning: the data folder {dir} is read-only: play goes on without saving"], said);
    }

    [Fact]
    public void State_still_reads_a_folder_in_use_and_writes_nothing_to_it()
    {
        var dir = At("data");
        using (var store = new SqliteSaveStore(Path.Combine(dir, "progress.db")))
        {
            store.SaveInt("coins", 321);
            store.SaveBool("upGameLevel", true);
        }
        // Stands in for the running game; the store above is already closed, so the session meets
        // a locked folder with a finished store.
        using var held = new DataFolder(dir).Lock();
        using var session = new AppSession(new AppOptions { DataDir = dir, State = true }, readOnly: true);
        Assert.True(session.InUseElsewhere);
        using var doc = JsonDocument.Parse(StateDump.ReadOnly(session.Data));
        Assert.Equal(321, doc.RootElement.GetProperty("coins").GetInt32());
        // the start-up would have taken the pending level-up into the running game's store
        using var after = new SqliteSaveStore(Path.Combine(dir, "progress.db"));
        Assert.True(after.LoadBool("upGameLevel"));
        // No level was saved above, so the key could only be there if the read had run the
        // start-up and written its result.
        Assert.False(after.Exists("level"));
    }

    [Fact]
    public void On_a_full_disk_play_goes_on_each_failure_said_once_and_the_json_tells_the_saves_failed()
    {
        var disk = Directory.CreateDirectory(At("disk")).FullName;
        if (!MountTmpfs(disk, "64k")) return; // no mount rights here
        // fill it up so that neither the store nor the log can be created
        using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create))
        {
            // The disk has room for 16 blocks of 4096 bytes, so the endless loop soon ends with
            // the IOException of a full disk.
            var block = new byte[4096];
            try { while (true) filler.Write(block); }
            catch (IOException) { }
        }
        var dir = Path.Combine(disk, "data");
        // This still works on the full disk because a folder on tmpfs takes up no data block.
        Directory.CreateDirectory(dir);
        var (code, output, error) = Headless("--headless", "--autoplay", "--json", "--runs", "2", "--seed", "3", "--data-dir", dir);
        // A failed save does not change the exit code; save_failed in each run's JSON line is what
        // tells a script about it.
        Assert.Equal(0, code);
        var lines = output.TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var saved = doc.RootElement.GetProperty("saved");
            Assert.True(saved.GetProperty("save_failed").GetBoolean());
            Assert.Equal(0, saved.GetProperty("coins").GetInt32()); // what the store holds: nothing
        }
        // Lines of a .NET stack trace start with this text.
        Assert.DoesNotContain("   at ", error);
    }

    /// <summary>
    /// A refused mount gives false and the caller returns early, which xUnit counts as a pass. The
    /// stderr of mount is redirected to keep its complaint out of the test output.
    /// </summary>
    private bool MountTmpfs(string at, string size)
    {
        using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", $"size={size}", "tmpfs", at]) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) return false;
        mounts.Add(at);
        return true;
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below, which makes the file; a name without
    /// one would start the game with no configuration file.
    /// </summary>
    public static TheoryData<string> HostileRemoteConfigs =>
        ["a character outside the BMP in a list", "an unpaired surrogate in a value", "an unpaired surrogate in a key", "a fifo", "/dev/zero", "a folder", "over 1 MiB", "not an object"];

    [Theory]
    [MemberData(nameof(HostileRemoteConfigs))]
    public void A_hostile_remote_configuration_starts_the_game_on_its_defaults_with_a_warning_in_a_clean_log(string kind)
    {
        var file = At("remote-config.json");
        switch (kind)
        {
            // The doubled backslashes put the escapes themselves into the file, so it is plain
            // ASCII and the surrogates appear only when the JSON strings are decoded.
            case "a character outside the BMP in a list": File.WriteAllText(file, "{\"S_LEVELS_ORDER\": \"0,1,\\ud83d\\ude00,3,\"}"); break;
            case "an unpaired surrogate in a value": File.WriteAllText(file, "{\"S_LEVELS_ORDER\": \"0,1,\\ud800,3,\"}"); break;
            // The second key is valid and asks for 7, yet the test expects a salary of 0: one bad
            // key makes the whole file count for nothing.
            case "an unpaired surrogate in a key": File.WriteAllText(file, "{\"I_\\udc00\": 5, \"I_SALARY_PER_LEVEL\": 7}"); break;
            case "a fifo": MakeFifo(file); break;
            case "/dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(file); break;
            // Valid JSON of MaxFileBytes + 2 bytes, so its size is the only thing wrong with it.
            case "over 1 MiB": File.WriteAllText(file, "{" + new string(' ', RemoteConfigStore.MaxFileBytes) + "}"); break;
            case "not an object": File.WriteAllText(file, "[1, 2]"); break;
        }
        var log = At("tumble-run.log");
        Assert.True(Log.OpenFile(log));
        List<string> lines;
        using (var capture = Log.Capture())
        {
            NoHang(() =>
            {
                var remote = Tessel.Open(new TesselSettings(null, file)).Vars;
                PublicParam.Begin(new MemorySaveStore());
                PublicParam.RunStartUp(remote);
                return 0;
            });
            lines = capture.Lines;
        }
        // Closed before the file is read back, so that all lines are in it. The strict decoder
        // below throws on bytes that are not valid UTF-8 instead of replacing them.
        Log.CloseFile();
        Assert.Contains(lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Equal(0, PublicParam.salary_per_level);
        Assert.True(PublicParam.new_levels_order.Count > 3, "no playable levels order");
        // every log line is one line of well-formed text
        var text = new UTF8Encoding(false, true).GetString(File.ReadAllBytes(log));
        // (a half pair would have reached the file as the replacement character)
        Assert.DoesNotContain('\uFFFD', text);
        Assert.DoesNotContain(text, c => char.IsControl(c) && c is not ('\t' or '\n'));
        if (kind == "a folder") Assert.Contains(lines, l => l.Contains("it is a folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_salary_at_the_top_of_the_int_range_saturates_the_saved_coins_instead_of_wrapping()
    {
        File.WriteAllText(At("remote.json"), "{\"I_SALARY_PER_LEVEL\": 2147483647}");
        var (code, output, _) = Headless("--headless", "--autoplay", "--json", "--runs", "2", "--seed", "3", "--data-dir", At("data"), "--remote-config", At("remote.json"));
        Assert.Equal(0, code);
        // Runs with another outcome are left out, and NotEmpty is needed because Assert.All passes
        // on an empty list.
        var finished = output.TrimEnd().Split('\n').Select(l => JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("outcome").GetString() == "finished").ToList();
        Assert.NotEmpty(finished);
        Assert.All(finished, r =>
        {
            Assert.Equal(int.MaxValue, r.GetProperty("salary").GetInt32());
            // If both runs finish, the second adds the largest int to a balance already there; a
            // plain 32-bit sum would give -2.
            Assert.Equal(int.MaxValue, r.GetProperty("saved").GetProperty("coins").GetInt32());
        });
    }

    /// <summary>
    /// In the second row the true sum is 68 over the top and would wrap to a large negative number.
    /// In the third, 5 - 10 is -5 and is raised to 0. The last row reaches the limit exactly,
    /// without overflow.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 78, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 78, int.MaxValue)]
    [InlineData(5, -10, 0)]
    [InlineData(5, int.MinValue, 0)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    public void Coin_sums_hold_in_zero_to_int_max(int balance, int delta, int sum) =>
        Assert.Equal(sum, CoinMath.Add(balance, delta));

    /// <summary>
    /// SalaryOf has to cap its own result, before CoinMath sees it; the second check chains the two
    /// as a payout would.
    /// </summary>
    [Fact]
    public void The_salary_of_an_overflowing_remote_value_saturates()
    {
        Assert.Equal(int.MaxValue, TumbleRun.Results.FinalScreen.SalaryOf(0, 50, 1, int.MaxValue));
        // a hugely negative one takes the balance to 0, never round to a fortune
        Assert.Equal(0, CoinMath.Add(100, TumbleRun.Results.FinalScreen.SalaryOf(0, 50, 3, int.MinValue)));
    }

    [Fact]
    public void Saved_values_out_of_range_or_of_the_wrong_type_are_mended_with_one_warning_naming_each_key()
    {
        var store = new MemorySaveStore();
        store.SaveInt("coins", -500);
        store.SaveInt("level", -5);
        store.SaveInt("level_ga", -1);
        store.SaveString("current_suit", "nosuch");
        store.SaveInt("car", 99);
        store.SaveString("car_points", "lots");
        // A list is mended entry by entry: the known "iron" stays, and only the unknown "ghost"
        // becomes empty.
        store.SaveStringList("suits_wear", ["iron", "", "ghost", "", "", "", "", "", "", "", ""]);
        var prices = SuitCatalogue.InitialPrices("iron");
        // One price is spoilt, and the test expects the catalogue's price back at that index.
        prices[2] = -300;
        store.SaveIntList("iron_suit_price", prices);
        // An int under a key that holds a list, so the value is of the wrong type and the default
        // list is expected in its place.
        store.SaveInt("suits_full_rewarded", 4);

        List<string> lines;
        using (var capture = Log.Capture())
        {
            PublicParam = TumbleRun.Tests.State.StateFixture.StartUp(store);
            lines = capture.Lines;
        }
        Assert.Equal((0, 0, 0, "boxman", 0, 0), (PublicParam.coins, PublicParam.level, PublicParam.level_ga, PublicParam.current_suit, PublicParam.car, PublicParam.car_points));
        Assert.Equal(["iron", "", ""], PublicParam.suits_wear.Take(3));
        Assert.Equal(SuitCatalogue.InitialPrices("iron")[2], PublicParam.iron_suit_price[2]);
        Assert.Equal(["lego", "hulk", "mine"], PublicParam.suits_full_rewarded);
        // The space after the key matters: without it "level" would also match the warning for
        // "level_ga", and "car" the one for "car_points".
        foreach (var key in new[] { "coins", "level", "level_ga", "current_suit", "car", "car_points", "suits_wear", "iron_suit_price", "suits_full_rewarded" })
            Assert.Single(lines, l => l.StartsWith($"warning: saved {key} ", StringComparison.Ordinal));
        // the mended values are in the store at once, in their own types
        Assert.Equal(0, store.LoadInt("coins", -1));
        // The key was stored as a string, so the type int shows that the row itself was rewritten
        // and not just the value in memory.
        Assert.Equal("int", store.StoredType("car_points"));
    }
}
