/*
 * Sets up a headless host with the game's scenes registered, and gives tests short ways to start a
 * run, press keys and read notices. Notices, key bindings, the restored window and the chosen
 * stage and character are static and outlive a scene, so the constructor or Dispose puts them back
 * to defaults. Tests that use this fixture must therefore not run at the same time as others that
 * touch that state.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Tests.Desktop;

/// <summary>The real scenes on the headless host, with its stand-in window and capture, and a save folder of its own.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A fixture's helpers build in the fixture's world, which is the current one while it lives; tests call them on the fixture.")]
public sealed class DesktopScene : IDisposable
{
    /// <summary>
    /// Built on first use and then shared by all fixtures, so the content is built only once per
    /// test process.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(GameContent.Build);
    public HeadlessHost Host { get; } = new();
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "mirrowisp-desktop-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    public List<string> Warnings => log.Warnings;
    public List<string> Errors => log.Errors;

    public DesktopScene()
    {
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Folder;
        PlayerNotices.Clear();
        PlayerKeys.Use(new KeyBindings(), null);
        DesktopSettingsKeeper.ForgetRestoredWindow();
        GameScenes.Register(Host.World, Content.Value);
    }

    public HeadlessWindow Window => (HeadlessWindow)Host.World.Window;
    public HeadlessScreenCapture Capture => (HeadlessScreenCapture)Host.World.ScreenCapture;
    public InputState Input => Host.World.Input;
    public string SavePath => Path.Combine(Folder, SaveDataManager.FileName);

    public GameManager StartRun()
    {
        Host.LoadScene(GameScenes.Main);
        // The first frame runs before the manager is handed out, so callers get a scene that has
        // already been stepped.
        Host.Step();
        return Assert.IsType<GameManager>(GameManager.FindGameManager());
    }

    /// <summary>Presses <paramref name="key"/> for one frame and releases it in the next.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        // The second step lets the game see the key up, so a following Tap of the same key counts
        // as a new press.
        Host.Step();
    }

    public void TapPad(PadButton button)
    {
        Input.SetPadConnected(true, "test pad");
        Input.SetPadButton(button, true);
        Host.Step();
        Input.SetPadConnected(true, "test pad");
        Input.SetPadButton(button, false);
        Host.Step();
    }

    public string[] NoticeTexts() => PlayerNotices.Active.Select(n => n.English).ToArray();

    public void Dispose()
    {
        log.Dispose();
        PlayerNotices.Clear();
        PlayerKeys.Use(new KeyBindings(), null);
        DesktopSettingsKeeper.ForgetRestoredWindow();
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        // Pending writes must finish before the folder goes, or they could still be writing into
        // it during the delete.
        Writes.Drain();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
