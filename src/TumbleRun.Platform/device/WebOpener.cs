using System.Diagnostics;

namespace TumbleRun.Platform;

/// <summary>
/// Opens a web page in the desktop's browser through the desktop's opener (xdg-open on Linux,
/// open on macOS). Only absolute http and https addresses are accepted; the address goes to the
/// opener as one argument, never through a shell.
/// </summary>
public sealed class WebOpener
{
    private readonly Action<ProcessStartInfo> launch;

    /// <param name="launcher">Starts the process; tests pass a recorder. The default starts it for real.</param>
    public WebOpener(Action<ProcessStartInfo>? launcher = null) =>
        launch = launcher ?? (info => Process.Start(info)?.Dispose());

    /// <summary>Opens <paramref name="url"/>; false (with a logged line) when it is refused or the opener could not start.</summary>
    public bool Open(string url)
    {
        var info = StartInfoFor(url);
        if (info is null)
        {
            Log.Warning($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            launch(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open {info.ArgumentList[^1]} with {info.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>How the opener is started for <paramref name="url"/>, or null when the address is refused.</summary>
    public static ProcessStartInfo? StartInfoFor(string? url)
    {
        if (url is null
            || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return null;
        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open",
            UseShellExecute = false,
        };
        // The escaped form: no spaces or control characters reach the opener.
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }
}
