using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;

[assembly: InternalsVisibleTo("Game.Tests")]

namespace Mirrowisp.Game.Title;

/// <summary>
/// The hub of the title scene: which panel is open, the fades between panels, the first-start set-up of a launch,
/// the player's choice of stage and character for the main scene, the settings, and the start of a run.
/// </summary>
public sealed class TitleManager : Component
{
    /// <summary>One value per panel; <see cref="CharacterSelect"/> and <see cref="Shop"/> share the character panel.</summary>
    public enum State
    {
        MainManu = 0, CharacterSelect = 1, StageSelect = 2, Shop = 3, Settings = 4,
        PlayTips = 5, AppInfo = 6, Credits = 7, Statistics = 8,
    }

    /// <summary>Seconds of each half of a panel change (cover, then uncover).</summary>
    public const float TransitionTime = 0.12f;
    /// <summary>Seconds of the fade when the scene opens and when a run starts.</summary>
    public const float SceneFadeTime = 0.2f;
    public const string DefaultTallowrunURL = "https://play.google.com/store/search?q=Tallowrun&c=apps";

    // Designer settings. The managers are wired by the title scene and checked before the first frame; the sounds
    // may be left out (the menus are silent then).
    /// <summary>One template per character id, in the same order as the main scene's.</summary>
    public Template<PlayerController>[] playerTemplates = Array.Empty<Template<PlayerController>>();
    public TitleUIManager? titleUIManager;
    public SaveDataManager? saveDataManager;
    public ShopManager? shopManager;
    public AudioManager? audioManager;
    /// <summary>Played on every panel change and selection.</summary>
    public AudioClip? clickSound;
    /// <summary>Played on a purchase and when a run starts.</summary>
    public AudioClip? confirmSound;
    /// <summary>The store page opened by <see cref="OpenTallowrunURL"/>.</summary>
    public string tallowrunURL = DefaultTallowrunURL;
    /// <summary>The game's own web page, shown and opened from the credits and app information; a setting of the build.</summary>
    public string projectPageURL = BuildSettings.ProjectPageUrl;

    // Run-time state.
    public State state = State.MainManu;
    /// <summary>Process-wide: set by the first title scene of a launch.</summary>
    private static bool init;
    private bool startingGame;

    public override int ExecutionOrder => -10;

    /// <summary>Whether the first-start set-up has run in this process.</summary>
    public static bool IsInitialized => init;

    /// <summary>The template of the chosen character, or null when the choice is outside the list.</summary>
    public Template<PlayerController>? SelectedPlayer => TemplateAt(GameManager.selectedPlayer);

    /// <summary>The template of character <paramref name="id"/>, or null when there is no such character.</summary>
    public Template<PlayerController>? TemplateAt(int id) =>
        id >= 0 && id < playerTemplates.Length ? playerTemplates[id] : null;

    private TitleUIManager UI => this.Require(titleUIManager);
    private SaveDataManager Saves => this.Require(saveDataManager);

    /// <summary>The title controller of the current scene, or null (as in the main scene).</summary>
    // No controller in the scene is the main scene's rule, not a fault: the main scene's hub carries the game's.
    public static TitleManager? FindTitleManager() => GameObject.FindWithTag(TagNames.GameController)?.GetComponent<TitleManager>();

    /// <summary>Makes the next title scene behave as the first of a launch (for tests and tools).</summary>
    internal static void ForgetLaunch() => init = false;

    // The title has no frame budget to spend; without a target the window would spin as fast as it can.
    protected override void Awake() => Time.TargetFrameRate = 60;

    protected override void Start()
    {
        // Every reference first: a scene wired wrong stops here, before the launch is marked as begun.
        var fade = UI.Require(UI.fade);
        var shop = this.Require(shopManager);
        this.Require(audioManager);
        Time.TimeScale = 1f;
        // A practice is chosen anew each time; back on the title, the start button starts an ordinary run.
        PracticeRun.Level = 0;
        TellOfDamagedSave();
        if (!init)
        {
            init = true;
            fade.FadeOut(SceneFadeTime);
            UnlockStage(0);
            shop.Unlock(0);
            SelectPlayer(0);
            return;
        }

        // Back from a run: straight onto the character panel, as if it had been opened from the stage select.
        state = State.CharacterSelect;
        fade.FadeOut(SceneFadeTime);
        ResetCharacterPanel(State.StageSelect);
        var save = Saves.saveData;
        if (!save.isRequestedReview && save.unlockedStage.Length > 1 && save.unlockedStage[1])
            RequestReview();
    }

    /// <summary>A save that could not be read in full was repaired on loading; the player hears where the original went.</summary>
    private void TellOfDamagedSave()
    {
        string? copy = Saves.DamagedCopyPath;
        if (copy == null) return;
        string name = Path.GetFileName(copy);
        PlayerNotices.Show($"セーブデータが壊れていたため、読めた分だけで続けます\n元のファイルは {name} として保管しました",
            $"The save file was damaged; the game goes on with what could be read\nThe original is kept as {name}", 10f);
    }

    // ---------------- panels ----------------

    public void OpenMainManu() => Transition(State.MainManu);
    public void OpenCharacterSelect() => Transition(State.CharacterSelect, () =>
    {
        PracticeRun.Level = 0;
        ResetCharacterPanel(State.StageSelect);
    });

    /// <summary>The character panel for a practice run of the chosen stage from <paramref name="level"/>; ignored for a level it does not offer.</summary>
    public void OpenPracticeCharacterSelect(int level)
    {
        int stage = (int)GameManager.difficulty;
        var save = Saves.saveData;
        if (!IsStageUnlocked(save, stage) || !PracticeRun.IsOffered(level, PracticeRun.HighestReached(save, stage)))
        {
            Log.Warning($"no practice from level {level} on stage {stage}");
            return;
        }
        Transition(State.CharacterSelect, () =>
        {
            PracticeRun.Level = level;
            ResetCharacterPanel(State.StageSelect);
        });
    }
    public void OpenStageSelect() => Transition(State.StageSelect);
    public void OpenShop() => Transition(State.Shop, () => ResetCharacterPanel(State.MainManu));
    public void OpenSettings() => Transition(State.Settings);
    public void OpenPlayTips() => Transition(State.PlayTips, () => UI.Require(UI.playTipsUI).InitUI());
    public void OpenAppInfo() => Transition(State.AppInfo);
    public void OpenCredits() => Transition(State.Credits);
    public void OpenStatistics() => Transition(State.Statistics);

    /// <summary>Whether a panel change or the start of a run is under way.</summary>
    public bool IsBusy => startingGame || UI.IsTransitioning;

    private void Transition(State to, Action? extra = null)
    {
        PlaySound(clickSound);
        void Change()
        {
            var from = state;
            state = to;
            UI.PanelChanging(from, to);
            extra?.Invoke();   // most panels need nothing but the state
            // Settings live in memory until the next save; keep them when the player closes the game from the menu.
            if (from == State.Settings && to != State.Settings) Saves.Save();
        }
        UI.FadeInAndOut(TransitionTime, Change);
    }

    /// <summary>First character chosen, list at its start, and the back button leading to <paramref name="back"/>.</summary>
    private void ResetCharacterPanel(State back)
    {
        SelectPlayer(0);
        var panel = UI.Require(UI.characterSelectManuUI);
        UI.Require(panel.characterView).NormalizedPosition = 0f;
        var backButton = UI.Require(panel.backButton);
        backButton.RemoveAllListeners();
        backButton.AddListener(back == State.StageSelect ? OpenStageSelect : OpenMainManu);
    }

    // ---------------- choices and settings ----------------

    public void SelectPlayer(int id) => GameManager.selectedPlayer = id;

    public void SelectDifficulty(int id) => GameManager.difficulty = (GameManager.Difficulty)id;

    public void SetDefaultGameSettings()
    {
        var settings = Saves.saveData.gameSettings;
        settings.SetDefault();
        UI.Require(UI.settingsUI).InitUI(settings);
    }

    public void SelectLanguage(int languageID) => Saves.saveData.gameSettings.language = (Language)languageID;

    /// <summary>Makes a stage playable in memory; it reaches the disk with the next save.</summary>
    public void UnlockStage(int index)
    {
        var save = Saves.saveData;
        if (index < 0) return;
        // A record edited by hand may hold fewer entries than the game uses.
        if (save.unlockedStage.Length <= index)
        {
            var grown = save.unlockedStage;
            Array.Resize(ref grown, Math.Max(index + 1, SaveData.FreshStageSlots));
            save.unlockedStage = grown;
        }
        save.unlockedStage[index] = true;
    }

    /// <summary>
    /// Asks once for a store review. A desktop build has no review sheet to show, so the request is only recorded
    /// (and saved, so it is not asked again).
    /// </summary>
    public void RequestReview()
    {
        var saves = Saves;
        saves.saveData.isRequestedReview = true;
        saves.Save();
        Log.Info("store review requested: this platform has no review sheet, so only the request is recorded");
    }

    // ---------------- scenes and addresses ----------------

    /// <summary>Saves, covers the screen and loads the main scene. Ignored while a start is under way or the choice cannot be played.</summary>
    public void StartGame()
    {
        if (startingGame) return;
        if (!CanStart(out var reason))
        {
            Log.Warning($"not starting a run: {reason}");
            return;
        }
        startingGame = true;
        PlaySound(confirmSound);
        Saves.Save();
        UI.Require(UI.fade).FadeIn(SceneFadeTime, LoadMain);
    }

    /// <summary>Whether the chosen stage is unlocked and the chosen character exists and is owned.</summary>
    public bool CanStart([NotNullWhen(false)] out string? reason)
    {
        var save = Saves.saveData;
        int stage = (int)GameManager.difficulty, id = GameManager.selectedPlayer;
        reason = null;
        if (SelectedPlayer == null) reason = $"there is no character {id}";
        else if (!IsOwned(save, id)) reason = $"character {id} is not owned";
        else if (!IsStageUnlocked(save, stage)) reason = $"stage {stage} is locked";
        else if (PracticeRun.Level != 0 && !PracticeRun.IsOffered(PracticeRun.Level, PracticeRun.HighestReached(save, stage)))
            reason = $"stage {stage} offers no practice from level {PracticeRun.Level}";
        return reason == null;
    }

    public static bool IsOwned(SaveData save, int id) =>
        id >= 0 && id < save.unlockedCharacters.Length && save.unlockedCharacters[id];

    public static bool IsStageUnlocked(SaveData save, int stage) =>
        stage >= 0 && stage < save.unlockedStage.Length && save.unlockedStage[stage];

    public void LoadTitle() => Scenes.LoadScene(GameScenes.Title);
    public void LoadMain() => Scenes.LoadScene(GameScenes.Main);

    public void OpenURL(string url) => Application.OpenURL(url);
    public void OpenTallowrunURL() => OpenURL(tallowrunURL);
    public void OpenProjectPage() => OpenURL(projectPageURL);

    /// <summary>Saves the record and asks the host to close the window.</summary>
    public void QuitGame()
    {
        if (startingGame) return;
        Saves.Save();
        Log.Info("quit from the title");
        Application.Quit();
    }

    /// <summary>Plays a menu sound; a sound the scene left out plays nothing.</summary>
    public void PlaySound(AudioClip? clip) => this.Require(audioManager).PlaySE(clip, AudioManager.SEType.Coin, 1f);
}
