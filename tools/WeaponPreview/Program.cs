using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.RaylibBackend;
using Levels = Mirrowisp.Game.Player.PlayerController.ShotLevels;

namespace Mirrowisp.Tools.WeaponPreview;

/// <summary>
/// Plays a stage in the real window with one character firing at set weapon levels, and saves a screenshot of
/// each. The character cannot be hit, so every shot shows the weapons at full work.
///
///   WeaponPreview [--character 0] [--weapons all|start|shuriken,kunai,...] [--levels 1,5,10]
///                 [--no-specials] [--options n] [--seconds 1.6] [--out folder]
///
/// "all" raises every weapon to the level; "start" shows the character as it starts a run (levels ignored).
/// Screenshots are named "c{character}-{weapon}-L{level}.png". The save record lives in a temporary folder.
/// </summary>
public static class Program
{
    private static readonly string[] ValueOptions = { "--character", "--weapons", "--levels", "--seconds", "--options", "--out" };
    private static readonly string[] FlagOptions = { "--no-specials" };
    private static readonly int[] DefaultLevels = { 1, 5, 10 };

    public static int Main(string[] args) => ToolArguments.Run("WeaponPreview", () => Preview(args));

    private static int Preview(string[] args)
    {
        var a = new ToolArguments(args, ValueOptions, FlagOptions);
        int character = a.WholeNumber("--character", 0, 0, 999), options = a.WholeNumber("--options", -1, -1, 64);
        int[] levels = a.WholeNumbers("--levels", DefaultLevels, 1, 99);
        float seconds = a.Number("--seconds", 1.6f, 0.05f, 600f);
        bool specials = !a.Has("--no-specials");
        string weapons = a.Text("--weapons", "all");
        var weaponNames = Enum.GetNames<Levels.Type>();
        if (weapons != "start")
            foreach (var w in weapons.Split(','))
                if (w != "all" && !weaponNames.Contains(w, StringComparer.OrdinalIgnoreCase))
                    throw new BadArgumentException($"--weapons must be all, start, or weapons from {string.Join(", ", weaponNames.Select(n => n.ToLowerInvariant()))} separated by commas, not '{w}'");
        string output = ToolArguments.WritableFolder("--out", a.Text("--out", Path.Combine(Directory.GetCurrentDirectory(), "weapon-preview")));

        Application.ProductName = "Mirrowisp";
        Application.PersistentDataPath = ScratchFolder.Create("mirrowisp-weapon-preview");
        var world = new World();
        World.Current = world;
        var content = GameContent.Build();
        int characters = content.Characters.Characters.Length;
        if (character >= characters) throw new BadArgumentException($"--character must be a whole number from 0 to {characters - 1}, not '{character}'");
        RaylibHost.SpareFont = GameTexts.SpareFont;
        RaylibHost.FontCharacters = GameTexts.Characters(content);
        using var host = new RaylibHost(world, "Mirrowisp weapon preview", withAudio: false) { ReadDeviceInput = false };
        GameScenes.Register(world, content);
        GameManager.selectedPlayer = character;
        world.Scenes.LoadNow(GameScenes.Main);

        var shots = weapons == "start" ? new[] { ("start", 0) }
            : (from w in weapons.Split(',') from l in levels select (w, l)).ToArray();
        int frames = (int)MathF.Ceiling(seconds * 60f);
        // Let the screen uncover and the first formation arrive.
        if (!Run(host, 90)) return 2;
        foreach (var (weapon, level) in shots)
        {
            var player = GameManager.FindGameManager()?.player;
            if (player == null) { Console.Error.WriteLine("no character in the scene"); return 3; }
            Arm(player, content.Characters.Characters[character].Prototype, weapon, level, specials, options);
            if (!Run(host, frames)) return 2;
            string path = Path.Combine(output, $"c{character}-{weapon}-L{level}.png");
            host.RequestScreenshot(path);
            if (!Run(host, 1)) return 2;
            Console.WriteLine($"{path}: {host.SpritesDrawn} sprites, {host.FrameTimes}");
        }
        return 0;
    }

    /// <summary>Sets the levels and option count, keeps the character untouchable and holds fire.</summary>
    private static void Arm(PlayerController player, PlayerController sheet, string weapon, int level, bool specials, int options)
    {
        var levels = new Levels { shuriken = 0 };
        if (weapon == "start") levels = sheet.shotLevels;
        else
            foreach (var type in Enum.GetValues<Levels.Type>())
                if (weapon == "all" || string.Equals(weapon, type.ToString(), StringComparison.OrdinalIgnoreCase))
                    levels.LevelUp(type, level);
        player.shotLevels = levels;
        if (!specials) player.playerShooters.shooters_special = Array.Empty<Mirrowisp.Game.Combat.Shooter>();
        player.playerShooters.SetStatus(levels);
        while (options >= 0 && player.options.Count < options) player.AddOption();
        player.GetAircraft().IsInvisible = true;
        player.GameObject.World.Input.SetKey(Key.Space, true);
    }

    private static bool Run(RaylibHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            var gm = GameManager.FindGameManager();
            if (gm?.player != null) gm.player.GetAircraft().IsInvisible = true;
            if (!host.Step()) return false;
        }
        return true;
    }
}
