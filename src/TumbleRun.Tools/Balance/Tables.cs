using Spectre.Console;
using Spectre.Console.Rendering;

namespace TumbleRun.Tools;

/// <summary>Writes the tools' tables: to a terminal as wide as it is, to a file or a pipe one whole row a line.</summary>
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
}
