using System.Runtime.CompilerServices;

namespace Velmora.Engine.Tests;

/// <summary>Set-up of the whole test run, before any test: engines fall back to a temporary data folder.</summary>
internal static class TestRun
{
    [ModuleInitializer]
    internal static void Init() => Velmora.TestSupport.TestDataFolder.UseForThisRun();
}
