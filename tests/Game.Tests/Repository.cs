namespace Mirrowisp.Game.Tests;

/// <summary>The checkout the tests run from: tests that start the game or a tool find their builds under it.</summary>
internal static class Repository
{
    /// <summary>The folder holding Mirrowisp.sln, found upwards from the test assembly.</summary>
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Mirrowisp.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
