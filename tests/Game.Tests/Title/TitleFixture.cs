using Mirrowisp.Game.Content;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.Title;

/// <summary>
/// The real title scene on the headless host, with three small characters (free, 500 and 1200 coins), a private
/// data folder and the log captured. A dummy main scene stands in for the run.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A fixture's helpers build in the fixture's world, which is the current one while it lives; tests call them on the fixture.")]
public sealed class TitleFixture : IDisposable
{
    public static readonly Lazy<GameContent> SharedContent = new(GameContent.Build);
    public static readonly int[] Costs = { 0, 500, 1200 };

    public HeadlessHost Host { get; } = new();
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "mirrowisp-title-" + Guid.NewGuid().ToString("N"));
    public List<(string Text, LogType Type)> Logged => log.Lines;
    public Template<PlayerController>[] Characters { get; }
    public int MainLoads { get; private set; }
    private readonly LogCapture log = new();

    public TitleFixture()
    {
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Folder;
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        TitleManager.ForgetLaunch();
        Characters = Costs.Select((cost, i) => FakeCharacter(i, cost)).ToArray();
        TitleScene.Register(Host.World, SharedContent.Value, Characters);
        Host.World.Scenes.Register(GameScenes.Main, _ => MainLoads++);
    }

    /// <summary>A character sheet without a body: the title reads only its description and starting levels.</summary>
    public static Template<PlayerController> FakeCharacter(int i, int cost) => new("Fake " + i, root =>
    {
        var pc = root.AddComponent<PlayerController>();
        var art = SharedContent.Value.Art.Characters[i % SharedContent.Value.Art.Characters.Length];
        pc.characterInfo = new PlayerController.CharacterInfo
        {
            name = "忍" + i, info = "説明" + i, name_english = "Ninja " + i, info_english = "About " + i,
            cost = cost, sprite_back = art.ButtonIcon, sprite_forward = art.Portrait,
        };
        pc.shotLevels = new PlayerController.ShotLevels { shuriken = 3 + i, kunai = i, cakram = 2 * i };
        pc.optionLevel = i;
        return pc;
    });

    /// <summary>Writes a save file before the scene loads, as a previous session would have left it.</summary>
    public void WriteSave(Action<SaveData> edit)
    {
        var writer = new GameObject("writer").AddComponent<SaveDataManager>();
        edit(writer.saveData);
        Assert.True(writer.Save());
        GameObject.Destroy(writer.GameObject);
        Host.Step();
    }

    /// <summary>
    /// Loads the title as the first one of the launch, or as the one shown after a run: a title starts a run on the
    /// first stage with the first character, <paramref name="duringRun"/> runs while the run is on, and the run's end
    /// loads the title again.
    /// </summary>
    public TitleManager Open(bool afterRun = false, Action? duringRun = null)
    {
        Host.LoadScene(GameScenes.Title);
        Host.Step();
        if (!afterRun) return Title;
        int before = MainLoads;
        Title.SelectPlayer(0);
        Title.SelectDifficulty(0);
        Title.StartGame();
        Host.StepSeconds(0.5f);
        Assert.Equal(before + 1, MainLoads);
        duringRun?.Invoke();
        Host.LoadScene(GameScenes.Title);
        Host.Step();
        return Title;
    }

    public TitleManager Title => TitleManager.FindTitleManager() ?? throw new InvalidOperationException("no title controller in the scene");
    public TitleUIManager UI => Title.Require(Title.titleUIManager);
    public CharacterSelectManuUI Panel => UI.Require(UI.characterSelectManuUI);
    public StageSelectUI Stages => UI.Require(UI.stageSelectUI);
    public StatisticsUI Statistics => UI.Require(UI.statisticsUI);
    public Mirrowisp.Game.UI.ConfirmDialog QuitQuestion => UI.Require(UI.quitQuestion);
    public Mirrowisp.Game.UI.SettingsUI Settings => UI.Require(UI.settingsUI);
    public Mirrowisp.Game.UI.PlayTipsUI Tips => UI.Require(UI.playTipsUI);
    public GameObject PanelOf(TitleManager.State state) => UI.PanelOf(state);
    public SaveDataManager Saves => Title.Require(Title.saveDataManager);
    public SaveData Save => Saves.saveData;

    /// <summary>Long enough for a panel change (cover, then uncover) to finish.</summary>
    public void Settle() => Host.StepSeconds(0.4f);

    public SaveData ReadFile() => new GameObject("reader").AddComponent<SaveDataManager>().saveData;

    /// <summary>The first object of that name at or below <paramref name="root"/>, or null.</summary>
    public static GameObject? Find(GameObject root, string name)
    {
        if (root.Name == name) return root;
        for (int i = 0; i < root.Transform.childCount; i++)
        {
            var found = Find(root.Transform.GetChild(i).GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public static UIButton ButtonIn(GameObject panel, string name) =>
        Find(panel, name)?.GetComponent<UIButton>() ?? throw new InvalidOperationException($"no button {name} in {panel.Name}");

    public static bool Shown(Component c) => c != null && c.GameObject.ActiveInHierarchy;

    public void Dispose()
    {
        log.Dispose();
        GameManager.difficulty = GameManager.Difficulty.Normal;
        GameManager.selectedPlayer = 0;
        TitleManager.ForgetLaunch();
        DevicePlatforms.Current = DevicePlatform.Desktop;
        Writes.Drain();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
