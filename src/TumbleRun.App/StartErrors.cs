using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The faults of the player's files that stop the game before it starts: a data folder that
/// cannot serve or is in use, a store that must not be opened. Each is one line, never a stack
/// trace: exit 2 for a bad --data-dir (a usage error), 1 for everything else.
/// </summary>
public static class StartErrors
{
    public const int Failed = 1;

    public static int Guard(Func<int> start, TextWriter? error = null)
    {
        try
        {
            return start();
        }
        catch (DataFolderException e)
        {
            Say(error, e.Message);
            return e.ExplicitPath && !e.InUse ? Cli.UsageError : Failed;
        }
        catch (SaveStoreException e)
        {
            Say(error, e.Message);
            return Failed;
        }
    }

    private static void Say(TextWriter? error, string message)
    {
        try { (error ?? Console.Error).WriteLine($"tumble-run: {Log.Escape(message)}"); }
        catch (IOException) { }
    }
}
