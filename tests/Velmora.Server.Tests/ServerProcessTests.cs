/*
 * Starts the built server program as a child process, waits until its output says the HTTP side is
 * up, sends it a signal with the kill command, and checks for exit code 0 and the closing log
 * line. Output callbacks fill a shared buffer on other threads, so access to it is locked. Every
 * wait on the server has a time limit, and the finally block removes whatever is left.
 */
using System.Diagnostics;

namespace Velmora.Server.Tests;

/// <summary>The server program as a container or fleet runs it: a process on loopback ports, stopped by a signal.</summary>
public sealed class ServerProcessTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task The_server_program_stops_cleanly_on_a_stop_signal(string signal)
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "velmora-server-signal-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 for both listeners lets parallel runs coexist without clashing.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.Server.dll"), "--data", data, "--bind", "127.0.0.1", "--port", "0", "--http-port", "0" })
        {
            start.ArgumentList.Add(arg);
        }
        using var server = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        // Without this option the rest of the test could run on the output reader's thread, inside
        // the callback.
        var up = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data == null)
            {
                return;
            }
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            if (e.Data.StartsWith("HTTP on port", StringComparison.Ordinal))
            {
                up.TrySetResult();
            }
        };
        server.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            await up.Task.WaitAsync(TimeSpan.FromSeconds(60));
            using (var kill = Process.Start("kill", ["-" + signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            bool stopped;
            try
            {
                // This also waits for the redirected output to end, so the log read below holds
                // the last lines.
                await server.WaitForExitAsync(wait.Token);
                stopped = true;
            }
            catch (OperationCanceledException)
            {
                stopped = false;
            }
            string log;
            lock (output)
            {
                log = output.ToString();
            }
            Assert.True(stopped, "the server was still running 30 s after SIG" + signal + ":\n" + log);
            Assert.Equal(0, server.ExitCode);
            Assert.Contains("Server stopped.", log, StringComparison.Ordinal);
        }
        finally
        {
            // Reached with a live process when startup or shutdown timed out.
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
            }
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
