using Mirrowisp.Game;

namespace Mirrowisp.Tools.ServicesRun;

/// <summary>
/// Starts the game exactly as a player would, but plays the scripted session of the leaderboards, sharing and the
/// bonus reel in its window (the services window test runs it). Usage: Mirrowisp.ServicesRun --services-test
/// &lt;folder for the screenshots&gt;; the game's other options work as well.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!args.Contains("--services-test"))
        {
            Console.Error.WriteLine("ServicesRun: --services-test needs a folder for its screenshots (usage: Mirrowisp.ServicesRun --services-test <folder>)");
            return GameArguments.BadArguments;
        }
        return Launcher.Run(args, servicesSession: (host, folder) => new ServicesSession(host, Path.GetFullPath(folder)).Run());
    }
}
