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

    /// <summary>"Release" or "Debug": the tests' own configuration, which the programs they start are built in too.</summary>
    public static string Configuration =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    /// <summary>
    /// Where <paramref name="assembly"/> of <paramref name="project"/> (its folder from the root: "src/Game",
    /// "tools/Autoplay") is built; fails the test when it is not there.
    /// </summary>
    public static string Built(string project, string assembly)
    {
        string dll = Path.Combine([Root(), .. project.Split('/'), "bin", Configuration, "net10.0", assembly]);
        Assert.True(File.Exists(dll), $"{assembly} is not built at {dll}");
        return dll;
    }
}
