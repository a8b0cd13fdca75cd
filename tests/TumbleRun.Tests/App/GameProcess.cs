using System.Diagnostics;

namespace TumbleRun.Tests.App;

/// <summary>The built game as a player starts it: its own process, its command line, an environment of the test's choosing.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> output, error;

    /// <summary>
    /// Starts the game. <paramref name="environment"/> sets (or, with null, removes) variables;
    /// HOME and the XDG folders should point into the test's own folder so nothing of the machine's is touched.
    /// </summary>
    /// <param name="program">The game's (tumble-run.dll) or the tools' (tumble-run-tools.dll).</param>
    public GameProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string program = "tumble-run.dll")
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // Through env, so the game starts with the signals at their defaults: a test run started as a
        // background job ignores SIGINT, the game would inherit that, and a signal test would wait forever.
        var psi = new ProcessStartInfo("/usr/bin/env") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal");
        psi.ArgumentList.Add(host);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;
        }
        process = Process.Start(psi)!;
        output = process.StandardOutput.ReadToEndAsync();
        error = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>An environment whose home and desktop folders all lie under <paramref name="root"/>.</summary>
    public static Dictionary<string, string?> HomeIn(string root) => new()
    {
        ["HOME"] = Path.Combine(root, "home"),
        ["XDG_DATA_HOME"] = Path.Combine(root, "home", ".local", "share"),
        ["XDG_CONFIG_HOME"] = Path.Combine(root, "home", ".config"),
        ["XDG_STATE_HOME"] = Path.Combine(root, "home", ".local", "state"),
        ["XDG_PICTURES_DIR"] = null,
    };

    /// <summary>Waits for the end (failing the test past <paramref name="timeout"/>); the exit code and what it printed.</summary>
    public (int Code, string Output, string Error) Wait(TimeSpan? timeout = null)
    {
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end in time; it wrote: {error.Result}");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs the game to its end.</summary>
    public static (int Code, string Output, string Error) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? timeout = null, string program = "tumble-run.dll")
    {
        using var game = new GameProcess(args, environment, program);
        return game.Wait(timeout);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
