/*
 * Checks where the game's data folder is placed and what wiping it may delete, on real files under
 * a temporary directory. Resolve is tested as a plain function of its arguments. The wipe tests
 * fill a DataFolder through a SqliteSaveStore and direct file writes, call Wipe, then compare what
 * is left on disk and what a store can still load. Wipe works all or nothing: one entry it doesn't
 * recognise makes it return false, log the reason and leave the folder as it was.
 */
namespace TumbleRun.Tests.Platform;

public sealed class StoreDataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case gets its own
    /// directory and none sees another's files.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tumble-data-").FullName;

    // the game's and the App's files are registered as their assemblies load, as in the game's own process
    static StoreDataFolderTests()
    {
        // Naming a type does not by itself run its assembly's module initializer, so both are run
        // explicitly. The runtime runs each one only once, however often it is asked.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(TumbleRun.Game).Module.ModuleHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(TumbleRun.App.AppSession).Module.ModuleHandle);
    }

    /// <summary>
    /// A recursive delete removes symbolic links without following them, so the link back to this
    /// root made in one case is harmless.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The rows go in order of precedence: a given path wins, with ~ replaced by the home folder;
    /// then an absolute XDG_DATA_HOME plus the game's folder name; a relative, empty or unset one
    /// falls through to .local/share under home.
    /// </summary>
    [Theory]
    [InlineData("/given/dir", "/xdg", "/given/dir")]
    [InlineData("~/saves", "/xdg", "/home/player/saves")]
    [InlineData(null, "/xdg", "/xdg/tumble-run")]
    [InlineData(null, "relative/xdg", "/home/player/.local/share/tumble-run")]
    [InlineData(null, "", "/home/player/.local/share/tumble-run")]
    [InlineData(null, null, "/home/player/.local/share/tumble-run")]
    public void The_folder_is_the_given_path_else_xdg_data_home_else_the_home_default(string? given, string? xdg, string expected)
    {
        // The environment lookup and the home folder are passed in, so the result doesn't depend
        // on the machine running the test.
        var resolved = DataFolder.Resolve(given, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/player");
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void A_relative_given_path_is_made_full_and_an_empty_one_refused()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", _ => null, "/home/player"));
        // A path of nothing but blanks counts as empty and throws; it does not fall back to the
        // default as null does.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(" ", _ => null, "/home/player"));
    }

    [Fact]
    public void Wipe_erases_the_progress_files_by_name_unlinks_links_keeps_settings_log_and_photos_and_the_store_works_after()
    {
        // Lies beside the data folder, as the target of a link placed inside it, to show that
        // wiping doesn't reach through links.
        var outside = Directory.CreateDirectory(Path.Combine(root, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");

        var folder = new DataFolder(Path.Combine(root, "data", "nested"));
        using var store = new SqliteSaveStore(folder);
        store.SaveInt("coins", 500);
        // A database copy set aside under a longer name holds progress too, so it has to go along
        // with progress.db.
        File.WriteAllText(folder.PathOf("progress.db.corrupt-20260101-000000"), "old");
        File.WriteAllText(folder.PathOf("tumble-run.log.1"), "old log");
        File.WriteAllText(folder.PathOf("settings.json"), "{}");
        File.WriteAllText(folder.PathOf(".settings.json.0badc0de.tmp"), "{"); // a save cut short
        File.CreateSymbolicLink(folder.PathOf("analytics.jsonl"), Path.Combine(outside, "keep.txt"));
        Directory.CreateDirectory(folder.PathOf("photos"));
        File.WriteAllText(folder.PathOf(Path.Combine("photos", "a.jpg")), "a photo");

        // Null means nothing foreign was found, the condition for Wipe to go ahead.
        Assert.Null(folder.WhyNotTheGames());
        Assert.True(folder.Wipe());

        // Gone are progress.db, its corrupt copy and the analytics link. Ordinal sorting makes the
        // order fixed: the dot comes before the letters.
        Assert.Equal([".settings.json.0badc0de.tmp", "photos", "settings.json", "tumble-run.log.1"],
            Directory.EnumerateFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("a photo", File.ReadAllText(folder.PathOf(Path.Combine("photos", "a.jpg"))));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));

        // The open store notices its file went: the progress is gone, and new saves reach a new file.
        Assert.Equal(0, store.LoadInt("coins"));
        store.Group(() => store.SaveInt("coins", 7));
        Assert.Equal(7, store.LoadInt("coins"));
        store.Dispose();
        // A second store has to read the 7 from disk, which shows the save reached the new file
        // and not just the open store's memory.
        using var reopened = new SqliteSaveStore(folder);
        Assert.Equal(7, reopened.LoadInt("coins"));
    }

    [Theory]
    [InlineData("a folder the game did not make", "it holds the folder notes, which the game did not make")]
    [InlineData("a file the game does not write", "it holds .bashrc, which is not one of the game's files")]
    [InlineData("a link of another name", "it holds elsewhere, which is not one of the game's files")]
    [InlineData("a folder in the place of a file", "it holds the folder analytics.jsonl, where the game keeps a file")]
    [InlineData("a file in the place of its folder", "it holds photos, which is not the game's folder of that name")]
    [InlineData("a pipe in the place of a file", "it holds analytics.jsonl, a named pipe")]
    public void Wipe_refuses_a_folder_holding_anything_else_naming_it_and_deletes_nothing(string kind, string reason)
    {
        var folder = new DataFolder(Path.Combine(root, "data"));
        // The store is closed before the folder is listed, so nothing still has the database open
        // while the entries are compared.
        using (var store = new SqliteSaveStore(folder)) store.SaveInt("coins", 500);
        switch (kind)
        {
            case "a folder the game did not make": Directory.CreateDirectory(folder.PathOf("notes")); File.WriteAllText(folder.PathOf(Path.Combine("notes", "a.txt")), "mine"); break;
            case "a file the game does not write": File.WriteAllText(folder.PathOf(".bashrc"), "mine"); break;
            case "a link of another name": Directory.CreateSymbolicLink(folder.PathOf("elsewhere"), root); break;
            case "a folder in the place of a file": Directory.CreateDirectory(folder.PathOf("analytics.jsonl")); break;
            case "a file in the place of its folder": File.WriteAllText(folder.PathOf("photos"), "x"); break;
            // The pipe is made by the Unix mkfifo command; waiting for it to exit ensures the pipe
            // is there before the listing below.
            case "a pipe in the place of a file": System.Diagnostics.Process.Start("mkfifo", [folder.PathOf("analytics.jsonl")])!.WaitForExit(); break;
        }
        // Lists the whole root, not just the data folder, so a deletion outside it would show as
        // well. Both listings are sorted because the file system promises no order.
        var before = Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        using (var capture = Log.Capture())
        {
            Assert.False(folder.Wipe());
            // The refusal is logged as exactly one line, and that line must name the offending
            // entry.
            var line = Assert.Single(capture.Lines);
            Assert.Contains(reason, line);
        }
        Assert.Equal(before, Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        using var kept = new SqliteSaveStore(folder);
        // The listings compare names only; loading the coins shows that the database's content
        // survived too.
        Assert.Equal(500, kept.LoadInt("coins"));
    }
}
