using System.Text.Json;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace TumbleRun.Tools;

/// <summary>
/// What the balance and the campaign print and draw: tables (to a terminal as wide as it is, to a
/// file or a pipe one whole row a line), a JSON object, a plot.
/// </summary>
public static class Tables
{
    /// <summary>Wider than any table the tools make, so a row read from a pipe is never folded.</summary>
    private const int PipeWidth = 1000;

    public static void Write(TextWriter output, IRenderable table)
    {
        var screen = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        if (Console.IsOutputRedirected || output != Console.Out) screen.Profile.Width = PipeWidth;
        screen.Write(table);
    }

    /// <summary>One JSON object, its members written by <paramref name="members"/>.</summary>
    public static string JsonObject(Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Draws a plot with <paramref name="save"/>; false, with one line, when the file cannot be written.</summary>
    public static bool TrySavePlot(string path, Action<string> save, TextWriter error)
    {
        try
        {
            save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"tumble-run: --plot: cannot write {path} ({e.Message})");
            return false;
        }
    }

    /// <summary>The course folder asked for (or found); none, with one line, when there is none.</summary>
    public static string? FindCourses(AppOptions options, TextWriter error)
    {
        if (Course.CourseFolder.Find(options.Courses) is { } folder) return folder;
        error.WriteLine(options.Courses != null ? $"tumble-run: --courses: no folder '{options.Courses}'" : "tumble-run: no course files found");
        return null;
    }
}
