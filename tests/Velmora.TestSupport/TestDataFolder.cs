using System.Globalization;

namespace Velmora.TestSupport;

/// <summary>
/// Points the default data folder of every engine in a test run at a temporary folder, so no test can
/// write into the player's own profile, even one that forgets to choose a folder. Each test assembly
/// calls <see cref="UseForThisRun"/> from its module initializer.
/// </summary>
public static class TestDataFolder
{
    /// <summary>The folder every engine of this test process falls back to.</summary>
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-tests-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    public static void UseForThisRun() => Environment.SetEnvironmentVariable(Velmora.Engine.Storage.DataFolder.EnvironmentVariable, Path);
}
