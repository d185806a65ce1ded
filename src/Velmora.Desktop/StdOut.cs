namespace Velmora.Desktop;

/// <summary>
/// The program's own console: the log sink, usage text and the frame-time report. Game and engine
/// write through the engine log; only the program talks to the terminal.
/// </summary>
internal static class StdOut
{
#pragma warning disable RS0030 // the desktop program is the one place that owns the terminal
    public static void Line(string text) => Console.Out.WriteLine(text);

    public static void Error(string text) => Console.Error.WriteLine(text);
#pragma warning restore RS0030
}
