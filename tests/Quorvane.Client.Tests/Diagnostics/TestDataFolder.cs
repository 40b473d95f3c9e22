using System.Runtime.CompilerServices;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.State;

namespace Quorvane.Client.Tests.Diagnostics;

internal static class TestDataFolder
{
    /// <summary>Keeps the test run's log and files out of the user's real data folder.</summary>
    [ModuleInitializer]
    internal static void Use()
    {
        ClientPaths.DataFolder = Path.Combine(Path.GetTempPath(), "quorvane-client-tests-" + Environment.ProcessId);
        ClientLog.WriteToConsole = false;
    }
}
