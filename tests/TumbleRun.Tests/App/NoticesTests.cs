/*
 * Compares the packages listed in the built tumble-run.deps.json with THIRD-PARTY-NOTICES, which
 * is found by walking up from the test's output folder, and fails with the names of those that are
 * missing.
 */
using System.Text.Json;

namespace TumbleRun.Tests.App;

/// <summary>The notices that ship with the game name every package it ships.</summary>
public sealed class NoticesTests
{
    private static string RepositoryFile(string name)
    {
        // The solution file must lie in the same folder, so a copy of the notices in an output
        // folder is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, name)) && File.Exists(Path.Combine(dir.FullName, "TumbleRun.slnx")))
                return Path.Combine(dir.FullName, name);
        throw new FileNotFoundException($"no {name} above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void Every_package_the_game_ships_has_its_licence_in_the_notices()
    {
        var notices = File.ReadAllText(RepositoryFile("THIRD-PARTY-NOTICES"));
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tumble-run.deps.json")));
        // Libraries are keyed as name/version, so "Foo/1.2" is looked up as "Foo 1.2".
        var shipped = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "package").Select(l => l.Name.Replace('/', ' ')).ToList();
        // An empty list would let the next check pass without comparing anything.
        Assert.NotEmpty(shipped);
        // The newlines on both sides ask for a line of its own, so "Foo 1.20" does not stand for
        // "Foo 1.2"; the notices need plain LF line ends for this.
        Assert.Empty(shipped.Where(p => !notices.Contains("\n" + p + "\n", StringComparison.Ordinal))
            .Select(p => $"{p} is shipped but not in THIRD-PARTY-NOTICES: run tools/third-party-notices.sh"));
        Assert.StartsWith("MIT License", File.ReadAllText(RepositoryFile("LICENSE")));
    }
}
