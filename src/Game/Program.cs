using Mirrowisp.Game.Content;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.RaylibBackend;

namespace Mirrowisp.Game;

public static class Program
{
    public const string Title = "Mirrowisp";

    public static int Main(string[] args)
    {
        Application.ProductName = Title;
        string smokeFolder = null;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--smoke-test" && i + 1 < args.Length) smokeFolder = args[++i];

        var started = System.Diagnostics.Stopwatch.StartNew();
        var world = new World();
        World.Current = world;
        var content = GameContent.Build();
        RaylibHost.FontCharacters = GameTexts.Characters(content);

        using var host = new RaylibHost(world, Title);
        GameScenes.Register(world, content);
        world.Scenes.LoadNow(GameScenes.FirstScene(world));
        Log.Info($"first scene ready {started.ElapsedMilliseconds} ms after start");

        if (smokeFolder != null) return new SmokeRun(host, smokeFolder).Run();
        host.Run();
        return 0;
    }
}
