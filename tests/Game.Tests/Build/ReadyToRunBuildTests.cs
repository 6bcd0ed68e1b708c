using System.Reflection.PortableExecutable;

namespace Mirrowisp.Game.Tests.Build;

/// <summary>
/// A Release build ships the game with its code compiled ahead of time (so the first bullet pass, hit or result does
/// not wait for the just-in-time compiler), a Debug build without (so it stays quick to build). Checked on the files
/// the build left, by the header the compiler writes into each assembly.
/// </summary>
public class ReadyToRunBuildTests
{
    private static readonly bool Release = Repository.Configuration == "Release";

    [Theory]
    [InlineData("src/Game", "Mirrowisp.dll")]
    [InlineData("src/Game", "Mirrowisp.Platform.dll")]
    [InlineData("src/Game", "Mirrowisp.Platform.Raylib.dll")]
    [InlineData("src/Game", "Raylib-cs.dll")]
    [InlineData("tools/Autoplay", "Autoplay.dll")]
    [InlineData("tools/Autoplay", "Mirrowisp.Platform.dll")]
    [InlineData("tools/SmokeRun", "Mirrowisp.SmokeRun.dll")]
    [InlineData("tools/SmokeRun", "Mirrowisp.Platform.dll")]
    [InlineData("tools/ServicesRun", "Mirrowisp.ServicesRun.dll")]
    public void ReleaseProgramsCarryCompiledCodeAndDebugOnesDoNot(string project, string assembly)
    {
        Assert.Equal(Release, HasReadyToRunCode(Repository.Built(project, assembly)));
    }

    [Fact]
    public void ThePlainLibraryBuildsStayPlain()
    {
        // Only the programs' output folders are compiled; the libraries' own builds (which the tests compile against) are not touched.
        Assert.False(HasReadyToRunCode(Repository.Built("src/Platform", "Mirrowisp.Platform.dll")));
    }

    [Fact]
    public async Task ARestoreInAnyConfigurationFetchesWhatTheReleaseBuildCompilesWith()
    {
        // BenchmarkDotNet restores its generated projects without a configuration and then builds them in Release: the
        // Release build's platform and compiler must be in that restore too, or the build stops (NETSDK1047).
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Repository.Root(),
        };
        foreach (var a in new[] { "msbuild", "src/Game/Game.csproj", "-p:Configuration=Debug", "-getProperty:RuntimeIdentifiers", "-getProperty:PublishReadyToRun" })
            start.ArgumentList.Add(a);
        using var msbuild = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var error = msbuild.StandardError.ReadToEndAsync(limit.Token);
        string output = await msbuild.StandardOutput.ReadToEndAsync(limit.Token);
        await msbuild.WaitForExitAsync(limit.Token);
        Assert.True(msbuild.ExitCode == 0, $"dotnet msbuild failed: {output}{await error}");
        Assert.Contains("\"PublishReadyToRun\": \"true\"", output, StringComparison.Ordinal);
        Assert.Matches("\"RuntimeIdentifiers\": \"[a-z]+-[a-z0-9]+", output);
    }

    /// <summary>True when the assembly holds precompiled native code: its CLI header points at a ReadyToRun header.</summary>
    private static bool HasReadyToRunCode(string path)
    {
        using var file = File.OpenRead(path);
        using var pe = new PEReader(file);
        var cli = pe.PEHeaders.CorHeader ?? throw new InvalidDataException($"{path} is not a .NET assembly");
        return cli.ManagedNativeHeaderDirectory.Size > 0;
    }
}
