using System.Diagnostics;
using System.Text;
using Velmora.TestSupport;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The desktop program started with --link as the system starts it for a link: the first start handles
/// the link itself; a second start on the same data folder hands its link to the running game and ends.
/// </summary>
[Collection("virtual screen")]
public sealed class DeepLinkProcessTests : IDisposable
{
    private readonly TempDataFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void A_link_opens_in_the_first_start_and_a_second_start_hands_its_link_to_the_running_game()
    {
        Skip.IfNot(VirtualScreen.Available(out var why), why);
        string data = _dir.File("player");
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopRun.ProgramPath(), "--data", data, "--frames", "3000", "--link", "velmora://room/FIRST1" })
        {
            psi.ArgumentList.Add(a);
        }
        var text = new StringBuilder();
        string Output()
        {
            lock (text)
            {
                return text.ToString();
            }
        }
        void Keep(object? sender, DataReceivedEventArgs e)
        {
            lock (text)
            {
                text.AppendLine(e.Data);
            }
        }
        bool Until(Func<string, bool> seen)
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!seen(Output()) && DateTime.UtcNow < until)
            {
                Thread.Yield();
                Task.Delay(20).Wait();
            }
            return seen(Output());
        }

        using var first = new Process { StartInfo = psi };
        first.OutputDataReceived += Keep;
        first.ErrorDataReceived += Keep;
        first.Start();
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // The first start's own link: not a web link, so it is refused with the reason.
            Assert.True(Until(o => o.Contains("Deep link refused: only web links (https://...) can open a room, and this is a \"velmora:\" link.", StringComparison.Ordinal)), Output());

            var second = DesktopRun.Start(TimeSpan.FromSeconds(20), "--data", data, "--link", "https://velmora.game/join?roomid=R7&code=hunter22&code=x");
            Assert.True(second.exitCode == 0, second.output);
            Assert.Contains("The link was handed to the game that is already running.", second.output, StringComparison.Ordinal);

            // The running game got it (a repeated key: refused, and the password never printed).
            Assert.True(Until(o => o.Contains("Deep link refused: a part of the link is given twice.", StringComparison.Ordinal)), Output());
            Assert.DoesNotContain("hunter22", Output(), StringComparison.Ordinal);
            Assert.False(first.HasExited, "the running game ended when the link arrived:\n" + Output());
        }
        finally
        {
            if (!first.HasExited)
            {
                first.Kill(entireProcessTree: true);
            }
            first.WaitForExit();
        }
    }
}
