/*
 * Puts folders, links, pipes, mounts and locked files where the game expects its own, and checks
 * how the log, the data folder, the save store and the wipe respond. Every test works under its
 * own temporary root, with At building paths in it, and Dispose resets the process-wide Log before
 * deleting that root. A log that cannot open returns false and writes a line to standard error,
 * while a bad data folder or store path throws an exception whose message gives the reason. The
 * tests call Unix tools and devices such as mkfifo, chattr, mount and /dev/full; those needing
 * special rights return early when refused.
 */
using System.Diagnostics;
using System.Text;

namespace TumbleRun.Tests.Platform;

/// <summary>The files the game reads and writes, when they are not what they should be.</summary>
[Collection("Serial")] // the log file is the process's
public sealed class FileFaultTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumble-files-").FullName;

    public void Dispose()
    {
        // Log is static and outlives the test, so its file is closed before the folder holding it
        // goes, and its error writer is unhooked so that later tests do not write into this one's.
        Log.CloseFile();
        Log.StandardError = null;
        Log.ToStandardError = false;
        Directory.Delete(root, recursive: true);
    }

    private string At(string name) => Path.Combine(root, name);

    /// <summary>
    /// .NET has no file call that makes a named pipe, so the system tool is run; waiting for it
    /// means the pipe exists on return.
    /// </summary>
    private static void MakeFifo(string path) => Process.Start("mkfifo", [path])!.WaitForExit();

    [Fact]
    public void Log_lines_are_escaped_to_one_well_formed_line()
    {
        // built in code: a test runner's own serialisation would mend the lone halves
        (string Message, string Line)[] cases =
        [
            ("plain text", "plain text"),
            ("emoji \ud83d\ude00 kept", "emoji \ud83d\ude00 kept"),
            ("half \ud800 pair", "half \\ud800 pair"),
            ("low \udc00 first", "low \\udc00 first"),
            ("two\nlines\r", "two\\u000alines\\u000d"),
            ("ends in a half \ud83d", "ends in a half \\ud83d"),
        ];
        foreach (var (message, line) in cases)
        {
            Assert.Equal(line, Log.Escape(message));
            // This encoder throws on a lone surrogate instead of replacing it, so getting the same
            // text back proves the escaped line is valid UTF-8.
            Assert.Equal(line, Encoding.UTF8.GetString(new UTF8Encoding(false, true).GetBytes(Log.Escape(message))));
        }
    }

    [Fact]
    public void The_log_never_throws_on_a_file_it_cannot_use_and_says_so_once_on_standard_error()
    {
        var error = new StringWriter();
        Log.StandardError = error;
        Directory.CreateDirectory(At("log-dir"));
        // Opening a pipe for writing normally blocks until someone reads it, so a log that simply
        // opened this path would hang the test.
        MakeFifo(At("log-fifo"));
        File.CreateSymbolicLink(At("log-full"), "/dev/full");
        File.WriteAllText(At("a-file"), "");

        // The order matters: the checks below pick the reported lines by index.
        foreach (var path in new[] { At("log-dir"), At("log-fifo"), At("log-full"), At(Path.Combine("a-file", "x.log")) })
        {
            Assert.False(Log.OpenFile(path));
            Log.Info("a line with no file to go to \ud800");
        }
        var lines = error.ToString().TrimEnd().Split('\n');
        // Four paths, four lines: the Info call after each failed open adds nothing to standard
        // error.
        Assert.Equal(4, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("tumble-run: could not open the log file", l));
        Assert.Contains("it is a folder", lines[0]);
        Assert.Contains("it is a symbolic link", lines[2]);
        Assert.Contains("is a file, not a folder", lines[3]);
    }

    [Fact]
    public void The_games_own_lines_go_to_the_log_file_only_and_the_file_rotates_keeping_one_old_file()
    {
        var error = new StringWriter();
        Log.StandardError = error;
        Log.ToStandardError = true;
        var path = At("tumble-run.log");
        Assert.True(Log.OpenFile(path));
        Log.Record("sssshow");
        Log.Warning("a warning");
        // The whole text is compared, so Record's line is shown to stay off standard error even
        // while it is switched on.
        Assert.Equal("warning: a warning", error.ToString().Trim());
        Assert.Contains("sssshow", File.ReadAllText(path));

        // Switched off so that the filler goes to the file alone.
        Log.ToStandardError = false;
        var filler = new string('x', 1000);
        // At least 2.5 million bytes, which has to exceed Log.MaxFileBytes for a rotation to
        // happen; raise the count if that limit grows.
        for (int i = 0; i < 2500; i++) Log.Info(filler);
        Log.CloseFile();
        Assert.True(new FileInfo(path).Length <= Log.MaxFileBytes);
        Assert.True(new FileInfo(path + ".1").Length <= Log.MaxFileBytes);
        // Exactly two names may match, so a further rotation has to replace the old file and not
        // add a .2. Sorting is needed because GetFiles promises no order.
        Assert.Equal([path, path + ".1"], Directory.GetFiles(root, "tumble-run.log*").Order());
    }

    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("dangling link", "leads nowhere")]
    [InlineData("link loop", "leads nowhere")]
    [InlineData("link to a file", "a symbolic link to a file")]
    [InlineData("under a file", "on its path is a file")]
    [InlineData("fifo", "named pipe")]
    [InlineData("too long", "too long")]
    [InlineData("name too long", "too long")]
    public void A_bad_data_folder_is_one_line_naming_it_and_the_reason(string kind, string reason)
    {
        var path = At("data");
        switch (kind)
        {
            case "file": File.WriteAllText(path, "x"); break;
            case "dangling link": File.CreateSymbolicLink(path, At("gone")); break;
            // Two links that point at each other, so following either one never arrives at a file.
            case "link loop": File.CreateSymbolicLink(path, At("data2")); File.CreateSymbolicLink(At("data2"), path); break;
            case "link to a file": File.WriteAllText(At("f"), "x"); File.CreateSymbolicLink(path, At("f")); break;
            // Here the path itself is changed: the fault lies in its parent, not in its last name.
            case "under a file": File.WriteAllText(At("f"), "x"); path = Path.Combine(At("f"), "data"); break;
            case "fifo": MakeFifo(path); break;
            // 25 names of 200 characters come to over 5000, past Linux's path limit of 4096, while
            // each name stays under the limit of 255 for one name. The next case breaks that
            // second limit with 300.
            case "too long": path = Path.Combine(root, string.Join('/', Enumerable.Repeat(new string('d', 200), 25))); break;
            case "name too long": path = Path.Combine(root, new string('d', 300)); break;
        }
        var e = Assert.Throws<DataFolderException>(() => new DataFolder(path));
        // The path was passed in by the caller, and the exception carries that along with its
        // message.
        Assert.True(e.ExplicitPath);
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("data folder ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    // A program started on another thread shares the lock from its fork until it runs: a game that
    // ended and one that starts at once on the same folder (two in one process) were told it was in use.
    [Fact]
    public async Task A_released_data_folder_is_free_at_once_while_another_thread_starts_programs()
    {
        var folder = new DataFolder(At("data"));
        using var stop = new CancellationTokenSource();
        int started = 0;
        // LongRunning asks for a thread of its own, as the loop blocks in WaitForExit and would
        // otherwise hold a pool thread.
        var starter = Task.Factory.StartNew(() =>
        {
            for (; !stop.IsCancellationRequested; started++)
                using (var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!)
                    p.WaitForExit();
        }, TaskCreationOptions.LongRunning);
        // Lock throws when the folder counts as in use, so a single pass that finds the released
        // lock still held fails the test. The loop goes on until 100 programs have run beside it.
        try
        {
            while (Volatile.Read(ref started) < 100) folder.Lock().Dispose();
        }
        finally
        {
            // Cancelled before the await, or the starter would loop for ever. Being in the
            // finally, this also happens when Lock throws, and the await brings out any error from
            // the starter.
            stop.Cancel();
            await starter;
        }
    }

    [Fact]
    public void A_second_lock_on_a_data_folder_is_refused_until_the_first_is_released()
    {
        var folder = new DataFolder(At("data"));
        var first = folder.Lock();
        // A second DataFolder object on the same path is refused within one process, so the lock
        // belongs to the folder and not to the object.
        var e = Assert.Throws<DataFolderException>(() => new DataFolder(At("data")).Lock());
        Assert.True(e.InUse);
        Assert.Contains("in use by another running game", e.Message);
        // TryLock reports a held lock as null where Lock throws.
        Assert.Null(folder.TryLock());
        first.Dispose();
        using var again = folder.Lock();
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("fifo", "is a named pipe")]
    public void A_store_path_that_no_store_can_live_at_stops_with_one_line(string kind, string text)
    {
        var path = At("progress.db");
        if (kind == "folder") Directory.CreateDirectory(path);
        else MakeFifo(path);
        var e = Assert.Throws<SaveStoreException>(() => new SqliteSaveStore(path));
        Assert.Contains(text, e.Message);
        // Directory.Exists answers for the folder case and File.Exists for the pipe; either way
        // the store has not removed or renamed what it found.
        Assert.True(Directory.Exists(path) || File.Exists(path)); // left as it was
    }

    [Theory]
    [InlineData("dangling link")]
    [InlineData("link to /dev/null")]
    [InlineData("link to a folder")]
    public void A_link_in_place_of_the_store_is_moved_aside_and_a_fresh_store_works(string kind)
    {
        var path = At("progress.db");
        // The targets are a missing file, a device and an existing folder, so the link has to be
        // judged as a link whatever it leads to.
        var target = kind switch { "dangling link" => At("gone"), "link to /dev/null" => "/dev/null", _ => root };
        File.CreateSymbolicLink(path, target);
        using (var capture = Log.Capture())
        {
            using var store = new SqliteSaveStore(path);
            store.SaveInt("coins", 3);
            Assert.Equal(3, store.LoadInt("coins"));
            // The player's log gets one warning about the move, not one for each later save or
            // load.
            Assert.Single(capture.Lines, l => l.StartsWith("warning: save store", StringComparison.Ordinal));
        }
        // GetFileSystemEntries lists files and folders alike, so the moved link is found even when
        // it points at a folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(root, "progress.db.corrupt-*"));
        // Reads the link's own target, showing that the link was moved and not the thing it
        // pointed to.
        Assert.Equal(target, new FileInfo(aside).LinkTarget);
    }

    [Fact]
    public void A_store_from_a_newer_game_is_kept_byte_for_byte_and_refused()
    {
        var path = At("progress.db");
        using (var store = new SqliteSaveStore(path)) store.SaveInt("coins", 900);
        // Without pooling the connection lets go of the file when disposed, so none lingers while
        // the bytes are read and the store is opened.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            // Marks the file with a higher schema version than this game accepts; the coins in it
            // are still sound.
            command.CommandText = "PRAGMA user_version = 2";
            command.ExecuteNonQuery();
        }
        // Taken after the version change, so the comparison covers just what the refused open did.
        var bytes = File.ReadAllBytes(path);
        var e = Assert.Throws<SaveStoreException>(() => new SqliteSaveStore(path));
        Assert.Contains("newer version of the game", e.Message);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // A newer store is not treated as a corrupt one, so it is not moved aside and the newer
        // game can still find it.
        Assert.Empty(Directory.GetFiles(root, "*.corrupt-*"));
    }

    [Fact]
    public void A_store_that_cannot_be_created_opens_empty_and_every_write_throws_an_io_error()
    {
        // a path under a file stands for a disk that refuses the file (full, read-only)
        File.WriteAllText(At("f"), "x");
        using var store = new SqliteSaveStore(Path.Combine(At("f"), "progress.db"));
        // The constructor does not throw here: Unavailable is set, reads fall back to their
        // defaults, and writes throw both inside a Group and alone.
        Assert.NotNull(store.Unavailable);
        Assert.False(store.Exists("coins"));
        Assert.Equal(7, store.LoadInt("coins", 7));
        Assert.Throws<IOException>(() => store.Group(() => store.SaveInt("coins", 1)));
        Assert.Throws<IOException>(() => store.SaveInt("coins", 1));
    }

    [Fact]
    public void A_store_on_a_folder_that_refuses_writes_still_gives_back_its_progress()
    {
        // an immutable folder and file refuse writes even to root, as a read-only disk does
        var folder = At("ro");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "progress.db");
        using (var first = new SqliteSaveStore(path)) first.SaveInt("coins", 73);
        // Setting the immutable flag needs both the right to do so and a file system that knows
        // it; a non-zero exit code ends the test early.
        if (Process.Start("chattr", ["+i", path, folder]) is not { } lockUp || !WaitOk(lockUp)) return; // no such attribute here
        try
        {
            using var store = new SqliteSaveStore(path);
            // Unavailable does not mean empty: writes are refused, but the 73 saved earlier is
            // still read.
            Assert.NotNull(store.Unavailable);
            Assert.Equal(73, store.LoadInt("coins", 0));
            Assert.Throws<IOException>(() => store.Group(() => store.SaveInt("coins", 1)));
            // The refused write must not show in later reads, so the value is still 73 and not 1.
            Assert.Equal(73, store.LoadInt("coins", 0));

            // once the disk takes writes again, the next save goes through
            Assert.True(WaitOk(Process.Start("chattr", ["-i", path, folder])!));
            // Uses the same store object, so it has to recover by itself without being opened
            // again.
            store.SaveInt("coins", 80);
            Assert.Equal(80, store.LoadInt("coins", 0));
        }
        finally
        {
            // Repeated here in case a check failed before the flag was cleared; Dispose could not
            // delete an immutable folder.
            WaitOk(Process.Start("chattr", ["-i", path, folder])!);
        }

        static bool WaitOk(Process p)
        {
            p.WaitForExit();
            return p.ExitCode == 0;
        }
    }

    [Fact]
    public void The_wipe_refuses_a_home_folder_the_root_and_a_folder_without_the_games_store()
    {
        var folder = new DataFolder(At("data"));
        Assert.Contains("no save store", folder.WhyNotTheGames());
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // For the home folder and the root the test asks for the reason and does not call Wipe.
        // Keep it so: these are real folders of the machine running it.
        Assert.Contains("home folder", new DataFolder(home).WhyNotTheGames());
        Assert.Contains("root", new DataFolder("/").WhyNotTheGames());
    }

    [Fact]
    public void The_wipe_never_enters_a_bind_mount_and_refuses_the_folder_holding_one()
    {
        var outside = Directory.CreateDirectory(At("outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        var folder = new DataFolder(At("data"));
        // Creates the store file, so the folder passes as the game's and the mount is left as the
        // reason for refusing.
        using (new SqliteSaveStore(folder)) { }
        using var held = folder.Lock();
        var inner = Directory.CreateDirectory(folder.PathOf("mounted")).FullName;
        if (!Mount(outside, inner)) return; // no mount rights here
        try
        {
            // Capture takes in whatever the refusal logs; the result is what counts.
            using (Log.Capture()) Assert.False(folder.Wipe());
            Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
            // The store is still there too, so the wipe refused before deleting anything and did
            // not stop half way.
            Assert.True(File.Exists(folder.PathOf("progress.db")));
        }
        finally
        {
            // Must be unmounted before Dispose deletes the root recursively, as the delete would
            // otherwise meet the live mount.
            Process.Start("umount", [inner])!.WaitForExit();
        }
    }

    [Fact]
    public void The_file_probe_tells_the_kinds_apart_without_opening_them()
    {
        MakeFifo(At("fifo"));
        File.WriteAllText(At("file"), "x");
        File.CreateSymbolicLink(At("link"), At("file"));
        // Opening a pipe that has no writer would block, so getting an answer at all shows the
        // probe did not simply open it.
        Assert.Equal(FileKind.Fifo, FileProbe.KindOf(At("fifo")));
        Assert.Equal(FileKind.Regular, FileProbe.KindOf(At("file")));
        Assert.Equal(FileKind.Link, FileProbe.KindOf(At("link")));
        // The same path gives Link or the target's kind, depending on followLinks.
        Assert.Equal(FileKind.Regular, FileProbe.KindOf(At("link"), followLinks: true));
        Assert.Equal(FileKind.CharDevice, FileProbe.KindOf("/dev/zero"));
        Assert.Equal(FileKind.Directory, FileProbe.KindOf(root));
        Assert.Equal(FileKind.Missing, FileProbe.KindOf(At("none")));
    }

    /// <summary>
    /// Returns false both when mount refuses, by its exit code, and when the program cannot be
    /// started, which raises Win32Exception. Standard error is redirected to keep a refusal out of
    /// the test output.
    /// </summary>
    private static bool Mount(string from, string to)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mount", ["--bind", from, to]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
