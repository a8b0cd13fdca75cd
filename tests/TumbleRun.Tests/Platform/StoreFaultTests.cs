/*
 * Damages or interrupts a SqliteSaveStore in several ways and checks what the next reads find.
 * WriteBadFile prepares an unusable file with help from Sql and Garbage; the store must move it
 * aside, log one warning and start afresh. The last test runs a helper process that writes groups
 * of values, kills it at chosen points and opens the same file after each kill. The tests reopen
 * the file with a new store, so that they judge what reached the disk.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TumbleRun.Tests.Platform;

public sealed class StoreFaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-store-").FullName;
    private string FilePath => Path.Combine(dir, "progress.db");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string> BadFiles => ["garbage", "text", "zeros", "foreign database", "truncated"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_logged_once_and_a_fresh_store_works(string kind)
    {
        WriteBadFile(kind);
        // The bytes are kept before the store opens the file, to show later that it was moved
        // aside unaltered.
        var original = File.ReadAllBytes(FilePath);
        var journal = FilePath + "-journal";
        File.WriteAllBytes(journal, new byte[512]);

        List<string> lines;
        // Capture starts before the store is opened, since the warning is expected from the
        // opening itself. The lines are handed out because the capture ends with the block.
        using (var capture = Log.Capture())
        {
            using var store = new SqliteSaveStore(FilePath);
            Assert.Empty(store.Keys());
            store.SaveInt("coins", 5);
            lines = capture.Lines;
        }

        var warning = Assert.Single(lines);
        Assert.StartsWith("warning: save store", warning);
        var aside = Assert.Single(Directory.GetFiles(dir, "progress.db.corrupt-*"));
        Assert.Matches(@"progress\.db\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The old journal went with it: played into the new file it would damage it.
        Assert.Single(Directory.GetFiles(dir, "progress.db-journal.corrupt-*"));
        using var reopened = new SqliteSaveStore(FilePath);
        Assert.Equal(5, reopened.LoadInt("coins"));
    }

    [Fact]
    public void Damage_found_while_running_is_moved_aside_and_the_write_lands_in_a_fresh_store()
    {
        using var store = new SqliteSaveStore(FilePath);
        store.SaveInt("coins", 1);
        // The file is overwritten beneath the open store, which has already read and written it
        // successfully.
        File.WriteAllBytes(FilePath, Garbage(8192));

        using (var capture = Log.Capture())
        {
            // The group that meets the damage must be carried out again on the fresh store, so 2
            // is stored. The level written next must cause no second warning.
            store.Group(() => store.SaveInt("coins", 2));
            store.SaveInt("level", 3);
            Assert.Single(capture.Lines, l => l.StartsWith("warning: save store", StringComparison.Ordinal));
        }
        store.Dispose();
        using var reopened = new SqliteSaveStore(FilePath);
        Assert.Equal(2, reopened.LoadInt("coins"));
        Assert.Equal(3, reopened.LoadInt("level"));
        Assert.Single(Directory.GetFiles(dir, "progress.db.corrupt-*"));
    }

    /// <summary>
    /// A child process writes groups that set every key to the group's number and is killed at
    /// chosen points: part-way through a group's writes, while it commits, right after it
    /// returned. Every time the store must hold one whole group (never a mix), and at least the
    /// last one that returned.
    /// </summary>
    [Fact]
    public void Killing_the_process_in_the_middle_of_a_group_leaves_the_old_or_the_new_values()
    {
        // The count goes to the helper as an argument and is used again below to check every key
        // and the list's length.
        const int keys = 200;
        var helper = Path.Combine(AppContext.BaseDirectory, "StoreKillHelper.dll");
        Assert.True(File.Exists(helper), $"the helper is built beside the tests: {helper}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // A kill point is the first word of a helper line, plus the third if there is one: "in 4
        // 50" matches "in 50", and "done 4" matches "done".
        string[] killPoints = ["in 50", "in 0", "end", "in 150", "done", "in 100"];

        int previous = 0, interrupted = 0;
        foreach (var killPoint in killPoints)
        {
            var info = new ProcessStartInfo(host)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { helper, FilePath, keys.ToString() }) info.ArgumentList.Add(a);
            using var child = Process.Start(info)!;
            int returned = previous, done = 0;
            while (true)
            {
                // Null means the helper closed its output, so it ended by itself. Its error text
                // then becomes the failure message.
                var line = child.StandardOutput.ReadLine();
                if (line is null)
                {
                    child.WaitForExit();
                    Assert.Fail($"the helper stopped: {child.StandardError.ReadToEnd()}");
                }
                var words = line.Split(' ');
                if (words[0] == "done")
                {
                    // This is the last group known to have returned, and so the oldest state the
                    // store may hold after the kill.
                    returned = int.Parse(words[1]);
                    done++;
                }
                // Let a few groups pass first, so the kill lands on a store with history.
                if (done >= 3 && (words[0] + (words.Length > 2 ? " " + words[2] : "")) == killPoint) break;
                child.StandardInput.WriteLine("go"); // the helper waits at each point until told to go on
            }
            // The helper is still waiting for "go", so the kill lands exactly at the point it
            // reported.
            child.Kill();
            // The process must be gone before the file is opened, or it could still hold locks on
            // it.
            child.WaitForExit();
            // A kill inside a group leaves the write-ahead log for the next open to recover from.
            if (killPoint.StartsWith("in ", StringComparison.Ordinal) && File.Exists(FilePath + "-wal")) interrupted++;

            using var store = new SqliteSaveStore(FilePath);
            int round = store.LoadInt("round");
            // The kill can fall before or after the commit of the group that follows the last
            // returned one, so either number is right. Everything below must then agree with
            // whichever was found.
            Assert.InRange(round, returned, returned + 1);
            for (int i = 0; i < keys; i++) Assert.Equal(round, store.LoadInt($"k{i}"));
            var list = store.LoadIntList("list");
            Assert.Equal(keys, list.Count);
            Assert.All(list, v => Assert.Equal(round, v));
            // The text's length also varies with the group number, so a value left over from a
            // neighbouring group shows.
            Assert.Equal(round % 997, store.LoadString("text").Length);
            previous = round;
        }
        // Without this the test could pass with every kill falling between groups, which would
        // prove nothing about a half-written one.
        Assert.True(interrupted > 0, "no kill landed in the middle of a group");
    }

    private void WriteBadFile(string kind)
    {
        switch (kind)
        {
            case "garbage": File.WriteAllBytes(FilePath, Garbage(4096)); break;
            case "text": File.WriteAllText(FilePath, "coins=100\n"); break;
            case "zeros": File.WriteAllBytes(FilePath, new byte[8192]); break;
            case "foreign database":
                // This is a sound SQLite database with someone else's table, so it has to be
                // refused for its contents and not for being unreadable.
                Sql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);");
                break;
            case "newer schema":
                using (var store = new SqliteSaveStore(FilePath)) store.SaveInt("coins", 1);
                Sql("PRAGMA user_version = 2;");
                break;
            case "truncated":
                using (var store = new SqliteSaveStore(FilePath))
                    store.Group(() => { for (int i = 0; i < 2000; i++) store.SaveString($"key{i}", new string('v', 100)); });
                var bytes = File.ReadAllBytes(FilePath);
                // Two thousand values of 100 characters fill many pages, so cutting the file in
                // half loses real data while its header stays intact. The store is disposed first,
                // so the bytes read are those of a closed database.
                File.WriteAllBytes(FilePath, bytes[..(bytes.Length / 2)]);
                break;
        }
    }

    private void Sql(string sql)
    {
        // Without pooling, closing the connection releases the file. A pooled one would stay open
        // while the store tries to move the file.
        using var c = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
