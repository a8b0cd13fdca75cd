using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Spectre.Console;

namespace TumbleRun.Tools;

/// <summary>
/// Worker processes that live for a whole balance or campaign and take their jobs from one queue:
/// a job is one line on a worker's input, its answer the lines the worker prints up to a line
/// <see cref="EndOfJob"/>. A worker plays one job at a time; starting a process (and compiling the
/// game in it) costs more than a run, so it is paid once per worker, not per course. The balance
/// plays on threads of its own process instead (<see cref="RunHere{TJob}"/>): every engine is a
/// game of its own.
/// </summary>
public static class WorkerPool
{
    /// <summary>The line a worker prints after the last line of a job's answer.</summary>
    public const string EndOfJob = "end";

    /// <summary>Times a worker is started again after it died, before the jobs left are given up.</summary>
    private const int MostRestarts = 3;

    /// <summary>
    /// Plays the jobs as <see cref="Run{TJob}"/> does (with <paramref name="here"/>, as
    /// <see cref="RunHere{TJob}"/> does, on threads of this process), under a progress bar on
    /// <paramref name="error"/> that <paramref name="onLine"/> moves on by what it returns; prints one
    /// line per job that got no whole answer and returns how many there were.
    /// </summary>
    public static int RunShowingProgress<TJob>(TextWriter error, string title, int steps, IReadOnlyList<TJob> jobs, int workers, string folder,
        Func<TJob, string> describe, Func<string, int> onLine, Func<TJob, IEnumerable<string>>? here = null)
    {
        List<string> problems = [];
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(error) });
        console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask(title, maxValue: steps);
                Action<TJob, string> answered = (_, line) => task.Increment(onLine(line));
                problems = here != null ? RunHere(jobs, workers, here, describe, answered)
                    : Run(jobs, workers, BalanceRunner.WorkerArguments(folder), j => JsonSerializer.Serialize(j, JobJson), describe, answered);
                task.Value = steps;
            });
        foreach (var p in problems) error.WriteLine($"tumble-run: {p}");
        return problems.Count;
    }

    /// <summary>How jobs and answers are written: snake_case names.</summary>
    public static readonly JsonSerializerOptions JobJson = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    /// <summary>
    /// Plays <paramref name="jobs"/> on <paramref name="workers"/> processes; each answer line (one
    /// that starts with '{') goes to <paramref name="onLine"/>, on the worker's own thread. Returns
    /// one message per job that got no whole answer.
    /// </summary>
    public static List<string> Run<TJob>(IReadOnlyList<TJob> jobs, int workers, string[] workerArguments, Func<TJob, string> toLine,
        Func<TJob, string> describe, Action<TJob, string> onLine)
    {
        var queue = new ConcurrentQueue<TJob>(jobs);
        var problems = new List<string>();
        int restarts = 0;
        var threads = Enumerable.Range(0, Math.Clamp(workers, 1, Math.Max(1, jobs.Count))).Select(_ => Task.Run(async () =>
        {
            Worker? worker = null;
            try
            {
                while (queue.TryDequeue(out var job))
                {
                    worker ??= Worker.Start(workerArguments);
                    var problem = await worker.Play(toLine(job), line => onLine(job, line));
                    if (problem == null) continue;
                    lock (problems) problems.Add($"{describe(job)}: {problem}");
                    worker.Dispose();
                    worker = null;
                    if (Interlocked.Increment(ref restarts) > MostRestarts)
                    {
                        var left = new List<string>();
                        while (queue.TryDequeue(out var rest)) left.Add(describe(rest));
                        if (left.Count > 0) lock (problems) problems.Add($"not played after {MostRestarts} workers stopped: {string.Join(", ", left)}");
                    }
                }
            }
            finally { worker?.Dispose(); }
        })).ToArray();
        Task.WaitAll(threads);
        return problems;
    }

    /// <summary>The stack a thread of <see cref="RunHere{TJob}"/> gets: a worker process plays on its main thread's.</summary>
    private const int HereStack = 8 << 20;

    /// <summary>
    /// Plays <paramref name="jobs"/> on <paramref name="workers"/> threads of this process, as many
    /// engines side by side (each engine is a game of its own): no process to start and no game to
    /// compile again per worker. <paramref name="play"/> gives a job's answer lines, which go to
    /// <paramref name="onLine"/> on the playing thread. A job that throws is reported, as a worker
    /// process that stopped would be, and the others go on. Returns one message per job that got
    /// no whole answer.
    /// </summary>
    public static List<string> RunHere<TJob>(IReadOnlyList<TJob> jobs, int workers, Func<TJob, IEnumerable<string>> play,
        Func<TJob, string> describe, Action<TJob, string> onLine)
    {
        var queue = new ConcurrentQueue<TJob>(jobs);
        var problems = new List<string>();
        var threads = Enumerable.Range(0, Math.Clamp(workers, 1, Math.Max(1, jobs.Count))).Select(_ => new Thread(() =>
        {
            while (queue.TryDequeue(out var job))
            {
                try
                {
                    foreach (var line in play(job)) onLine(job, line);
                }
                catch (Exception e)
                {
                    lock (problems) problems.Add($"{describe(job)}: {e.GetType().Name}: {e.Message}");
                }
            }
        }, HereStack) { IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return problems;
    }

    /// <summary>One worker process and its last words on the error stream.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Process process;
        private readonly Queue<string> errors = new();

        private Worker(Process process)
        {
            this.process = process;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { Length: > 0 } line || line.StartsWith("no sound device", StringComparison.Ordinal)) return;
                lock (errors)
                {
                    errors.Enqueue(line);
                    if (errors.Count > 5) errors.Dequeue();
                }
            };
            process.BeginErrorReadLine();
        }

        public static Worker Start(string[] arguments)
        {
            var psi = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            var self = Environment.ProcessPath ?? "dotnet";
            psi.FileName = self;
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            return new Worker(Process.Start(psi) ?? throw new InvalidOperationException("cannot start a worker"));
        }

        /// <summary>Sends one job and passes its answer on; a message when the worker stopped before the end of it.</summary>
        public async Task<string?> Play(string job, Action<string> onLine)
        {
            try
            {
                await process.StandardInput.WriteLineAsync(job);
                await process.StandardInput.FlushAsync();
            }
            catch (IOException) { return await Stopped(); }
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line == EndOfJob) return null;
                if (line.StartsWith('{')) onLine(line);
            }
            return await Stopped();
        }

        private async Task<string> Stopped()
        {
            await process.WaitForExitAsync();
            string? last;
            lock (errors) last = errors.LastOrDefault();
            return $"the worker stopped (exit {process.ExitCode.ToString(CultureInfo.InvariantCulture)}{(last != null ? ": " + last : "")})";
        }

        public void Dispose()
        {
            try
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(5000)) process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException) { }
            process.Dispose();
        }
    }
}
