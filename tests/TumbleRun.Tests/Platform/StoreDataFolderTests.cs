/*
 * Checks where DataFolder.Resolve puts the save folder and what Wipe removes from it. The path
 * tests hand in the environment lookup and the home directory, so they do not depend on the
 * machine's own settings. The wipe test works on real files under a temporary root, with a
 * SqliteSaveStore open throughout, and then checks that this same store goes on working.
 */
namespace TumbleRun.Tests.Platform;

public sealed class StoreDataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumble-data-").FullName;

    /// <summary>
    /// A recursive delete removes links themselves and does not enter their targets.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Only the given path has "~" expanded, using the home passed in. A relative or empty
    /// XDG_DATA_HOME counts as unset, and the app's folder name is added to the defaults but not to
    /// a given path.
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
        var resolved = DataFolder.Resolve(given, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/player");
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void A_relative_given_path_is_made_full_and_an_empty_one_refused()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", _ => null, "/home/player"));
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(" ", _ => null, "/home/player"));
    }

    [Fact]
    public void Wipe_empties_the_folder_without_following_links_out_of_it_and_the_store_works_after()
    {
        // This folder is a sibling of the data folder, so anything missing from it afterwards was
        // reached through a link.
        var outside = Directory.CreateDirectory(Path.Combine(root, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        Directory.CreateDirectory(Path.Combine(outside, "keepdir"));
        File.WriteAllText(Path.Combine(outside, "keepdir", "inner.txt"), "inner");

        var folder = new DataFolder(Path.Combine(root, "data", "nested"));
        Assert.True(Directory.Exists(folder.Path));
        using var store = new SqliteSaveStore(folder);
        store.SaveInt("coins", 500);
        File.WriteAllText(folder.PathOf("analytics.jsonl"), "{}\n");
        File.WriteAllText(folder.PathOf("tumble-run.log.1"), "old log");
        Directory.CreateDirectory(folder.PathOf(Path.Combine("recordings", "slot1")));
        File.WriteAllText(folder.PathOf(Path.Combine("recordings", ".hidden")), "x");
        File.WriteAllText(folder.PathOf(Path.Combine("recordings", "slot1", "run.bin")), "x");
        // The four links cover a file, a folder, a link one level deeper that leads to the whole
        // outside folder, and one whose target does not exist. Each must be removed as a link.
        File.CreateSymbolicLink(folder.PathOf(Path.Combine("recordings", "file-link")), Path.Combine(outside, "keep.txt"));
        Directory.CreateSymbolicLink(folder.PathOf(Path.Combine("recordings", "dir-link")), Path.Combine(outside, "keepdir"));
        Directory.CreateSymbolicLink(folder.PathOf(Path.Combine("recordings", "slot1", "deep-link")), outside);
        File.CreateSymbolicLink(folder.PathOf(Path.Combine("recordings", "dangling")), Path.Combine(outside, "gone"));

        Assert.Equal(["recordings"], folder.Folders().Select(Path.GetFileName));
        // Files and Folders list the top level only, in this order. The -shm and -wal files are
        // there because the store is still open in write-ahead mode.
        Assert.Equal(["analytics.jsonl", "progress.db", "progress.db-shm", "progress.db-wal", "tumble-run.log.1"], folder.Files().Select(Path.GetFileName));

        int wiped = 0;
        folder.Wiped += () => wiped++;
        Assert.True(folder.Wipe());

        Assert.Equal(1, wiped);
        Assert.True(Directory.Exists(folder.Path));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        Assert.Equal("inner", File.ReadAllText(Path.Combine(outside, "keepdir", "inner.txt")));
        // The two entries are keep.txt and keepdir.
        Assert.Equal(2, Directory.EnumerateFileSystemEntries(outside).Count());

        // The open store notices its file went: the progress is gone, and new saves reach a new file.
        Assert.Equal(0, store.LoadInt("coins"));
        store.Group(() => store.SaveInt("coins", 7));
        Assert.Equal(7, store.LoadInt("coins"));
        // Closing first means the value below is read back from disk by another store. The using
        // then disposes this one again, so Dispose has to bear a second call.
        store.Dispose();
        using var reopened = new SqliteSaveStore(folder);
        Assert.Equal(7, reopened.LoadInt("coins"));
    }
}
