using System.Runtime.CompilerServices;

namespace Velmora.Game.Tests;

/// <summary>
/// Points the default data folder of every engine in this test run at a temporary folder, so no
/// test can write into the player's own profile, even one that forgets to choose a folder.
/// </summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Init()
    {
        var path = Path.Combine(Path.GetTempPath(), "velmora-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable(Velmora.Engine.Storage.DataFolder.EnvironmentVariable, path);
    }
}
