using System.Numerics;
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>
/// Builds the title scene: the scrolling scenery of the chosen stage, the hub with the title controller,
/// shop, save record and music, and the menu panels laid out on the 1080 × 1920 reference screen. Objects are
/// configured while inactive and then activated, so every component sees its settings in its creation step.
/// </summary>
public static class TitleScene
{
    public const string GameName = "Mirrowisp";
    /// <summary>"Mirror will-o'-wisp ninja scroll", the logo's subtitle in both languages.</summary>
    public const string Subtitle = "鏡鬼火忍法帖";

    /// <summary>Every character of the title's fixed captions beyond ASCII and kana, for the UI font.</summary>
    public const string FontCharacters =
        "©·—←→一上不中以企作価保倒停先入全出分初前効動印品器回報大妹姉存定封将帖度得忍情感戻所択押持指撃操攻放数敵文方" +
        "日時最期未本果格楽次止武決法済火獲画矢移者自見言記設評語購足遊選量録鏡開間陣音飛高鬼";

    /// <param name="characters">One template per character id, as in the main scene; null takes the content's own.</param>
    public static void Register(World world, GameContent content, Template<PlayerController>[]? characters) =>
        world.Scenes.Register(GameScenes.Title, w => Build(w, content, characters));

    public static TitleManager Build(World world, GameContent content, Template<PlayerController>[]? characters)
    {
        var art = content.Art;
        characters ??= content.Characters.Characters;

        // Camera fitted to the portrait design shape, and the scenery behind the menus.
        var camGo = SceneParts.Inactive("Main Camera");
        camGo.Tag = TagNames.MainCamera;
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = MainScene.ViewHeight / 2f;
        cam.BackgroundColor = Color.FromHex(0x10131a);
        var fitter = camGo.AddComponent<ScreenSizeFitter>();
        fitter.screenRatioType = ScreenSizeFitter.ScreenRatioType.Fixed;
        fitter.baseSize = new Vector2(W, H);
        var backdrop = camGo.AddComponent<TitleBackdrop>();
        backdrop.targetCamera = cam;
        TitleScenery.Build(backdrop, art);

        // The hub.
        var hub = SceneParts.Inactive("Title Controller");
        hub.Tag = TagNames.GameController;
        var save = hub.AddComponent<SaveDataManager>();
        var tm = hub.AddComponent<TitleManager>();
        tm.saveDataManager = save;
        tm.playerTemplates = characters;
        tm.shopManager = hub.AddComponent<ShopManager>();
        // The manager plays the track of the chosen stage; the title has one track for all of them.
        var titleMusic = content.Music(SoundNames.Title);
        tm.audioManager = SceneParts.Audio(hub, new[] { titleMusic, titleMusic, titleMusic }, "SE UI");
        tm.audioManager.PrepareMusic();
        tm.clickSound = content.Sound(SoundNames.UiClick);
        tm.confirmSound = content.Sound(SoundNames.UiConfirm);
        var ui = hub.AddComponent<TitleUIManager>();
        tm.titleUIManager = ui;
        SceneParts.DesktopControls(hub, save);

        // The panels, one tree under a canvas that fills the reference screen.
        var canvas = SceneParts.Inactive("Title Canvas");
        canvas.AddComponent<UIRect>().Stretch();
        // The services come after the panels (their screens draw over them); the menu's buttons reach them when pressed.
        AdsManager? ads = null;
        LeaderBoardManager? leaderboards = null;
        var mainMenu = MainMenuPanel.Build(canvas, art, tm, ui, () => tm.Require(leaderboards).ShowLeaderBoard(), () => tm.Require(ads).WatchAdAndGetCoin());
        var stageSelect = StageSelectPanel.Build(canvas, art, tm, ui);
        var characterSelect = CharacterSelectPanel.Build(canvas, art, tm, ui);
        (ui.panel_mainManu, ui.panel_stageSelect, ui.panel_characterSelect) = (mainMenu, stageSelect, characterSelect);
        ui.panel_settings = SettingsPanel.Build(canvas, tm.SelectLanguage, tm.SetDefaultGameSettings, tm.OpenMainManu, out var settings);
        ui.settingsUI = settings;
        ui.panel_playTips = TipsPanel.Build(canvas, content, tm.OpenMainManu, out var tips);
        ui.playTipsUI = tips;
        ui.panel_statistics = StatisticsPanel.Build(canvas, tm, ui);
        ui.panel_credits = CreditsPanel.Build(canvas, tm);
        ui.panel_appInfo = AppInfoPanel.Build(canvas, tm);
        PracticePanel.Build(tm, stageSelect, characterSelect);
        (ads, leaderboards) = ServiceScreens.AddToTitle(hub, tm, content);
        AttractMode.Build(tm, mainMenu, content);

        // The cover for panel changes and scene loads, drawn over everything; it swallows presses while it shows.
        var fadeGo = SceneParts.Inactive("Fade");
        var fade = fadeGo.AddComponent<Fade>();
        fade.Color = Color.FromHex(0x05060a);
        fade.BlocksPointer = true;
        fade.Cover = 1f;
        ui.fade = fade;

        camGo.SetActive(true);
        hub.SetActive(true);
        canvas.SetActive(true);
        fadeGo.SetActive(true);
        PlayerNoticeView.Build(PlayerNoticeView.Edge.Top);   // the menus' buttons reach down to the foot of the screen
        return tm;
    }
}
