using System.Diagnostics;
using System.Text.Json;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.KillTests;

/// <summary>What the store held after the child was killed at one announced line.</summary>
/// <param name="Lost">a commit that had returned is not in the store, or one killed before its COMMIT is</param>
public sealed record KillResult(string Mode, string Point, bool Reached, bool Mixed, bool KeptNew, string Why, bool Lost = false);

/// <summary>
/// Runs the helper's game modes in a child process and kills it at an announced commit boundary
/// ("commit N": the writes are done and COMMIT has not run; "committed N": it has returned), then
/// opens the store and checks it: it must hold exactly the last committed state or the one that
/// was being committed, and for the purchase and the results the player action's fields must have
/// changed all together or not at all.
/// </summary>
public static class KillDriver
{
    /// <summary>The fields one player action changes together, by mode.</summary>
    private static string[] Watched(string mode, string? marker) => mode switch
    {
        "purchase" => ["coins", $"{marker?.Split(' ')[1]}_suit_price", "suits_wear"],
        "results" => ["coins", "car_points", "upGameLevel"],
        "ghost" => ["coins", "car_points", "ghostPos_0", "ghostRot_0", "ghostAt_0", "ghostTime_0"],
        _ => [],
    };

    private static string Marker(string mode) => mode switch
    {
        "purchase" => "buy ",
        "results" => "results",
        "ghost" => "crossed",
        _ => "\u0000",
    };

    private static readonly string EmptyStore = Dump(new MemorySaveStore());

    /// <summary>The progress as the state dump gives it, with the first course's ghost (which the dump leaves out).</summary>
    public static string Dump(ISaveStore store)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(StateDump.ToJson(store, indented: false))!.AsObject();
        const string course = "0";
        json["ghostPos_0"] = Join(store.LoadVector3List(TumbleRun.Ghosts.GhostTrack.PositionsKey(course)).Select(v => v.ToString()));
        json["ghostRot_0"] = Join(store.LoadVector3List(TumbleRun.Ghosts.GhostTrack.RotationsKey(course)).Select(v => v.ToString()));
        json["ghostAt_0"] = Join(store.LoadFloatList(TumbleRun.Ghosts.GhostTrack.TimesKey(course)).Select(v => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        json["ghostTime_0"] = store.Exists(TumbleRun.Ghosts.GhostTrack.SecondsKey(course)) ? store.LoadFloat(TumbleRun.Ghosts.GhostTrack.SecondsKey(course)) : null;
        return json.ToJsonString();
    }

    private static string Join(IEnumerable<string> parts) => string.Join(";", parts);

    public static ProcessStartInfo Start(string helper, string mode, string dataDir)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { helper, "game", mode, dataDir }) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs the mode to its end and returns the numbers of the commits its player action made.</summary>
    public static List<int> ActionCommits(string helper, string mode, string dataDir)
    {
        using var child = Process.Start(Start(helper, mode, dataDir))!;
        var commits = new List<int>();
        bool inAction = false;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(Marker(mode), StringComparison.Ordinal)) inAction = true;
            else if (inAction && line.StartsWith("commit ", StringComparison.Ordinal)) commits.Add(int.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture));
            child.StandardInput.WriteLine("go");
        }
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the helper failed ({child.ExitCode}): {child.StandardError.ReadToEnd()}");
        return commits;
    }

    /// <summary>Runs the mode on a fresh <paramref name="dataDir"/> and kills it right after the line that starts with <paramref name="point"/> ("commit 5 " or "committed 5").</summary>
    public static KillResult KillAt(string helper, string mode, string dataDir, string point)
    {
        // before the first commit the store is there but empty
        string? lastCommitted = EmptyStore, inFlight = null, before = null, marker = null, target = null;
        bool afterCommit = point.StartsWith("committed", StringComparison.Ordinal);
        string targetLine = "commit " + point.Split(' ')[1] + " ";
        bool reached = false;
        using (var child = Process.Start(Start(helper, mode, dataDir))!)
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("commit ", StringComparison.Ordinal)) inFlight = line[(line.IndexOf('{'))..];
                if (line.StartsWith(targetLine, StringComparison.Ordinal)) target = inFlight;
                else if (line.StartsWith("committed ", StringComparison.Ordinal)) { lastCommitted = inFlight; inFlight = null; }
                if (marker is null && line.StartsWith(Marker(mode), StringComparison.Ordinal)) { marker = line; before = lastCommitted; }
                if (line.StartsWith(point, StringComparison.Ordinal)) { reached = true; break; }
                child.StandardInput.WriteLine("go");
            }
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
        }
        if (!reached) return new KillResult(mode, point, false, false, false, "the point was never reached");

        string stored;
        using (var store = new SqliteSaveStore(Path.Combine(dataDir, SqliteSaveStore.DefaultFileName)))
            stored = Dump(store);
        bool keptNew = stored == target && (afterCommit || target != lastCommitted);
        if (stored != lastCommitted && stored != inFlight)
            return new KillResult(mode, point, true, true, false, $"the store holds neither the last commit nor the one being made: {stored}");
        // a commit that writes what the store already holds cannot tell old from new
        if (afterCommit ? !keptNew : keptNew && target != lastCommitted)
            return new KillResult(mode, point, true, false, keptNew, afterCommit ? "a commit that returned is not in the store" : "a commit killed before it ran is in the store", Lost: true);
        if (before is not null)
        {
            using var a = JsonDocument.Parse(before);
            using var b = JsonDocument.Parse(stored);
            var changed = new List<string>();
            var kept = new List<string>();
            foreach (var field in Watched(mode, marker))
                (a.RootElement.GetProperty(field).GetRawText() == b.RootElement.GetProperty(field).GetRawText() ? kept : changed).Add(field);
            if (changed.Count > 0 && kept.Count > 0)
                return new KillResult(mode, point, true, true, keptNew, $"half an action: {string.Join(", ", changed)} changed, {string.Join(", ", kept)} did not");
        }
        return new KillResult(mode, point, true, false, keptNew, "");
    }
}
