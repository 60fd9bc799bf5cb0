using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Cartona.Game.Tests;

internal static class TestSetup
{
    /// <summary>The stores these tests open pool their connections: a test's folder lets go of them before it is deleted.</summary>
    [ModuleInitializer]
    internal static void ReleasePooledStoresBeforeDeletingFolders() => TempDir.BeforeDelete = SqliteConnection.ClearAllPools;
}
