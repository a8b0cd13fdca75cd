namespace TumbleRun.Platform;

/// <summary>
/// Photos of the game view. The game asks; the host that draws the picture takes it after the
/// frame is drawn and answers with the file it wrote (none: no picture, as headless, or a write
/// that failed). The folder is tumble-run/ in the user's Pictures folder (see <see cref="DesktopFolders"/>).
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

    /// <summary>The folder photos go to, from the environment given (the process's own when none); see <see cref="DesktopFolders.Pictures"/>.</summary>
    public static string Folder(Func<string, string?>? environment = null) =>
        DesktopFolders.Of(FileHome.Pictures, environment ?? Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The start of a photo's name, before its time (see <see cref="NewFile"/>).</summary>
    public const string NamePrefix = "tumble-run-";

    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "each writer registers its file names before any wipe can ask")]
    internal static void RegisterFiles() => GameFiles.Register(new GameFile(FileHome.Pictures, NamePrefix, Family: true));

    /// <summary>A new file name in <paramref name="folder"/> for a photo taken at <paramref name="now"/>; never one that exists.</summary>
    public static string NewFile(string folder, DateTime now)
    {
        var stem = NamePrefix + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
