using TumbleRun.App;

namespace TumbleRun.Tests.App;

/// <summary>An exception nobody catches ends the program with its stack in the data folder's log and on standard error.</summary>
[Collection("Serial")] // the log file, its echo to standard error and the standard error stream are the process's
public sealed class CrashReportTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tumble-run-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private sealed class Faulty : Component
    {
        public string problem = "the countdown lost its timer";

        protected override void OnStart() => StartRoutine(nameof(Countdown));

        public IEnumerator<float> Countdown()
        {
            // Yielding once first moves the throw out of the start and into a later resume of the
            // routine. The loop's 60 frames of 1/60 s give one second, far more than the 0.05
            // yielded here.
            yield return 0.05f;
            throw new InvalidOperationException(problem);
        }
    }

    [Fact]
    public void A_routine_that_throws_out_of_a_frame_is_logged_with_its_stack_and_the_program_exits_non_zero()
    {
        var options = new AppOptions { DataDir = dir };
        var stderr = new StringWriter();
        var was = Console.Error;
        Console.SetError(stderr);
        int code;
        try
        {
            code = CrashReport.Guard(options, o =>
            {
                using var session = new AppSession(o);
                using var engine = new Engine();
                _ = new SceneObject("faulty", engine.ActiveScene).AddComponent<Faulty>();
                for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);
                return 0;
            });
        }
        finally { Console.SetError(was); }

        Assert.Equal(CrashReport.ExitCode, code);
        var log = File.ReadAllText(Path.Combine(dir, AppSession.LogFileName));
        foreach (var text in new[] { log, stderr.ToString() })
        {
            Assert.Contains("crash: System.InvalidOperationException: the countdown lost its timer", text);
            Assert.Contains(nameof(Faulty.Countdown), text); // the stack, down to the routine
            Assert.Contains(nameof(Engine.Frame), text);
            // readable: one line for each stack frame, none escaped into the report's first line
            var lines = text.Split('\n');
            Assert.Contains(lines, l => l.Contains("crash:    at ", StringComparison.Ordinal) && l.Contains(nameof(Faulty.Countdown), StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("\\n   at ", StringComparison.Ordinal));
        }
    }
}
