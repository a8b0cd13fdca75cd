namespace TumbleRun.Platform;

/// <summary>
/// Photos of the game view. The game asks; the host that draws the picture takes it after the
/// frame is drawn and answers with the file it wrote (none: no picture, as headless, or a write
/// that failed). The folder is the desktop's pictures folder: $XDG_PICTURES_DIR/tumble-run, else
/// ~/Pictures/tumble-run.
/// </summary>
public sealed class Photos
{
    public const string SubFolder = "tumble-run";

    private Action<string?>? answer;

    /// <summary>A photo was asked for and not yet taken.</summary>
    public bool Pending => answer != null;

    /// <summary>Asks for a photo of the next drawn picture; a second ask before it is taken replaces the first.</summary>
    public void Request(Action<string?> taken) => answer = taken;

    /// <summary>The host's answer: the file written, or null.</summary>
    public void Taken(string? file)
    {
        var a = answer;
        answer = null;
        a?.Invoke(file);
    }

    /// <summary>The folder photos go to, from the environment given (the process's own when none).</summary>
    public static string Folder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var pictures = environment("XDG_PICTURES_DIR");
        // only a full path counts: a relative one would land wherever the game was started
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathFullyQualified(pictures))
        {
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            pictures = Path.Combine(home, "Pictures");
        }
        return Path.Combine(pictures, SubFolder);
    }

    /// <summary>A new file name in <paramref name="folder"/> for a photo taken at <paramref name="now"/>; never one that exists.</summary>
    public static string NewFile(string folder, DateTime now)
    {
        var stem = "tumble-run-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
