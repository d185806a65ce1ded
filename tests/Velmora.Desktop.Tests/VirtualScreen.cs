namespace Velmora.Desktop.Tests;

/// <summary>Whether an X display is there to open windows on (CI starts Xvfb and sets DISPLAY).</summary>
internal static class VirtualScreen
{
    public static bool Available(out string reason)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "no DISPLAY is set (start Xvfb, e.g. `Xvfb :77 &` and `export DISPLAY=:77`)";
            return false;
        }
        // ":77" or ":77.0" is a local server with a socket in /tmp/.X11-unix.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!File.Exists("/tmp/.X11-unix/X" + number) && !Directory.Exists("/tmp/.X11-unix/X" + number))
            {
                reason = "DISPLAY=" + display + " but no X server listens there";
                return false;
            }
        }
        reason = "";
        return true;
    }
}
