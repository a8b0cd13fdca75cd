using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.App;

public static class Program
{
    public static int Main(string[] args) => Cli.Run(args, Start);

    private static int Start(AppOptions options)
    {
        Log.ToStandardError = true;
        if (options.Bench) return BenchRunner.Run(Console.Out);
        if (options.State)
        {
            using var session = new AppSession(options);
            Console.WriteLine(StateDump.ToJson(session.Data, options.RemoteConfig));
            return 0;
        }
        if (options.Headless) return HeadlessHost.Run(options);
        return WindowGame.Run(options);
    }
}
