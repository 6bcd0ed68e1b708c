using System.Globalization;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.UI;

/// <summary>
/// The screenshot key (F12 unless rebound), in both scenes: writes the window's picture to "Screenshots" in the data
/// folder as Mirrowisp-YYYYMMDD-HHMMSS.png ("-2", "-3"... when that name is taken, never over an older picture) and
/// says on screen where it went.
/// </summary>
public sealed class ScreenshotKey : Component
{
    public const string FolderName = "Screenshots";

    // Names asked for whose files may not be written yet, so two presses in one second get two names.
    private static readonly HashSet<string> pending = new(StringComparer.Ordinal);

    protected override void Update()
    {
        var world = GameObject.World;
        if (PlayerKeys.WasPressed(world.Input, GameAction.Screenshot) && !KeyBindingPanel.TakesKeys(world)) Take();
    }

    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>Asks for a screenshot of the next drawn frame; the note follows once the file is written.</summary>
    public static void Take()
    {
        string path;
        try
        {
            path = FreeName(Folder, LocalClock.Source());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot: no name could be chosen in {Folder}: {e.Message}");
            PlayerNotices.Show("スクリーンショットを保存できませんでした", "The screenshot could not be saved");
            return;
        }
        pending.Add(path);
        World.Current.ScreenCapture.Capture(path, written =>
        {
            pending.Remove(path);
            if (written)
            {
                Log.Info($"screenshot: {path}");
                PlayerNotices.Show($"スクリーンショットを保存しました: {Path.GetFileName(path)}", $"Screenshot saved: {Path.GetFileName(path)}");
            }
            else PlayerNotices.Show("スクリーンショットを保存できませんでした", "The screenshot could not be saved");
        });
    }

    /// <summary>Mirrowisp-YYYYMMDD-HHMMSS.png in <paramref name="folder"/>, or the first of "-2", "-3"... that is free.</summary>
    public static string FreeName(string folder, DateTime now)
    {
        string stem = Path.Combine(folder, "Mirrowisp-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        for (int n = 1; n < 10000; n++)
        {
            string path = (n == 1 ? stem : $"{stem}-{n}") + ".png";
            if (!File.Exists(path) && !Directory.Exists(path) && !pending.Contains(path)) return path;
        }
        throw new IOException("every name of this second is taken");
    }
}
