using System.Runtime.InteropServices;

namespace TumbleRun.App;

/// <summary>
/// SIGTERM (a desktop logging out, a service stopping), SIGINT (Ctrl+C) and SIGHUP (the terminal
/// the game was started from closing) ask the game to quit as the quit button does: the loop ends
/// at the next frame, the window's place is saved and the store closes (merging its write-ahead
/// log), then the game exits 0, or 130 after SIGINT, 129 after SIGHUP. A second
/// signal while the first is still being served ends the process at once, as usual.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile int asked; // 0, or the signal's exit code + 1

    public QuitSignal()
    {
        registrations = OperatingSystem.IsWindows() ? [] :
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Ask(c, 0)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Ask(c, 130)),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Ask(c, 129)),
        ];
    }

    private void Ask(PosixSignalContext context, int code)
    {
        if (asked != 0) return; // the second one: the default, ending the process
        context.Cancel = true;
        asked = code + 1;
    }

    /// <summary>A quit was asked by a signal.</summary>
    public bool Asked => asked != 0;

    /// <summary>The exit code a signal asks for, or null when none came.</summary>
    public int? ExitCode => asked == 0 ? null : asked - 1;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
