using Mirrowisp.Game;

namespace Mirrowisp.Tools.SmokeRun;

/// <summary>
/// Starts the game exactly as a player would, but plays a scripted session in its window instead of waiting for a
/// player (the window smoke test runs it). Usage: Mirrowisp.SmokeRun --smoke-test &lt;folder for the screenshots&gt;;
/// the game's other options (--diagnostics, --report-focus) work as well.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!args.Contains("--smoke-test"))
        {
            Console.Error.WriteLine("SmokeRun: --smoke-test needs a folder for its screenshots (usage: Mirrowisp.SmokeRun --smoke-test <folder>)");
            return GameArguments.BadArguments;
        }
        return Launcher.Run(args, (host, folder) => new SmokeSession(host, Path.GetFullPath(folder)).Run());
    }
}
