/*
 * Starts the built desktop program under dotnet, waits for it to end and returns its exit code
 * with the text of both output streams. ProgramPath works out which build to run, and Start
 * launches it and gathers the lines through Append. The output callbacks run on other threads, so
 * the shared StringBuilder is also the lock that guards it. A run that outlasts its limit is
 * killed and reported as a TimeoutException carrying the text so far.
 */
using System.Diagnostics;
using System.Text;

namespace Velmora.Desktop.Tests;

/// <summary>Runs the desktop program as a person would start it, with options, and collects what it prints.</summary>
internal sealed class DesktopRun
{
    public int exitCode;
    public string output = "";

    public static string ProgramPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // tests/Velmora.Desktop.Tests/bin/<Configuration>/<tfm>/
        string tfm = dir.Name;
        // Both names are taken before the loop below moves dir upwards. They make a test built as
        // Debug run the Debug program of the same target framework.
        string configuration = dir.Parent!.Name;
        // Parent is null above the root of the drive, which ends the search when no folder holds
        // the solution.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
        {
            dir = dir.Parent;
        }
        if (dir == null)
        {
            throw new InvalidOperationException("Velmora.sln not found above " + AppContext.BaseDirectory);
        }
        return Path.Combine(dir.FullName, "src", "Velmora.Desktop", "bin", configuration, tfm, "Velmora.Desktop.dll");
    }

    public static DesktopRun Start(TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramPath());
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var text = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Append(text, e.Data);
        p.ErrorDataReceived += (_, e) => Append(text, e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException("the desktop program did not finish within " + limit + ":\n" + text);
        }
        // The timed wait can return before the redirected output has been read to its end; this
        // overload also waits for that, so the last lines are not lost.
        p.WaitForExit();
        lock (text)
        {
            return new DesktopRun { exitCode = p.ExitCode, output = text.ToString() };
        }
    }

    private static void Append(StringBuilder sb, string? line)
    {
        // A null line marks the end of a stream and is not an empty line of output.
        if (line == null)
        {
            return;
        }
        lock (sb)
        {
            sb.AppendLine(line);
        }
    }
}
