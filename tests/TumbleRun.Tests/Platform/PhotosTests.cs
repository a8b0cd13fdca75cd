/*
 * Checks where photos are saved, how their files are named and what the photo button does. The
 * folder tests hand Photos.Folder a lookup over a dictionary in place of the real environment, so
 * the machine's own settings play no part. Tests that need real files make a temporary directory
 * and delete it in a finally block. The button test plays both sides itself: it presses the
 * button, then reports the photo as written.
 */
namespace TumbleRun.Tests.Platform;

public sealed class PhotosTests
{
    [Theory]
    [InlineData("/data/pics", "/home/ann", "/data/pics/tumble-run")]
    [InlineData(null, "/home/ann", "/home/ann/Pictures/tumble-run")]
    [InlineData("", "/home/ann", "/home/ann/Pictures/tumble-run")]
    [InlineData("pics", "/home/ann", "/home/ann/Pictures/tumble-run")]    // a relative folder is not taken
    public void Photos_go_to_the_pictures_folder(string? pictures, string home, string folder)
    {
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures, ["HOME"] = home };
        Assert.Equal(folder, Photos.Folder(k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder/tumble-run")]
    [InlineData("# made by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/media/photos\"\n", "/media/photos/tumble-run")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ann/Pictures/tumble-run")]     // turned off: the home itself
    [InlineData("XDG_PICTURES_DIR=relative\n", "/home/ann/Pictures/tumble-run")]       // not a form the file takes
    public void Photos_go_to_the_pictures_folder_user_dirs_names(string file, string folder)
    {
        var config = Directory.CreateTempSubdirectory("tumble-userdirs-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), file);
            // XDG_PICTURES_DIR is left out here, so the lookup gives null for it and the answer
            // has to come from the user-dirs.dirs file under XDG_CONFIG_HOME.
            var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_CONFIG_HOME"] = config };
            Assert.Equal(folder, Photos.Folder(k => env.GetValueOrDefault(k)));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    [Fact]
    public void A_new_photo_never_writes_over_an_older_one()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-photos-").FullName;
        try
        {
            var at = new DateTime(2026, 12, 24, 15, 4, 5);
            var first = Photos.NewFile(dir, at);
            Assert.Equal("tumble-run-20261224-150405.png", Path.GetFileName(first));
            // The name counts as taken once a file stands under it. The second call gets the same
            // time, to the second, and so must move on to the "-2" name.
            File.WriteAllText(first, "");
            var second = Photos.NewFile(dir, at);
            Assert.Equal("tumble-run-20261224-150405-2.png", Path.GetFileName(second));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_photo_button_asks_for_a_photo_and_shows_saved_once_it_is_written()
    {
        using var w = new TestWorld();
        var button = new SceneObject("Photo_button", w.Engine.ActiveScene);
        var toast = new SceneObject("saved", w.Engine.ActiveScene);
        // Off before the press, so finding it on later proves that the finished photo showed it.
        toast.SetActive(false);
        var photo = button.AddComponent<TumbleRun.Menu.PhotoButton>();
        photo.toast = toast;
        using var log = Log.Capture();
        photo.TekePhoto();
        Assert.Contains(log.Lines, l => l.EndsWith("photo"));
        Assert.True(w.Engine.Photos.Pending);
        w.Engine.Photos.Taken("/pics/tumble-run/a.png");
        Assert.True(toast.ActiveSelf);
        Assert.Equal("/pics/tumble-run/a.png", photo.LastPhoto);
        // Runs 0.2 s past the toast's time, so frame rounding cannot leave it showing.
        w.Run(TumbleRun.Menu.PhotoButton.ToastSeconds + 0.2f);
        Assert.False(toast.ActiveSelf);
    }
}
