/*
 * Parses the command line and turns the outcome into the exit code: 2 for bad options, 0 after
 * printing help, otherwise whatever the headless or windowed run returns.
 */
namespace Velmora.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out string? error);
        if (error != null)
        {
            StdOut.Error("error: " + error);
            StdOut.Error(DesktopOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            StdOut.Line(DesktopOptions.Usage);
            return 0;
        }
        if (options.headless)
        {
            return new HeadlessApp(options).Run();
        }
        // Disposed once Run has returned or thrown.
        using var app = new DesktopApp(options);
        return app.Run();
    }
}
