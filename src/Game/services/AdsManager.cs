using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>
/// Rewarded videos for coins. On the result screen a finished video grants the bonus of the level reached (once
/// per run: the HUD hides the button afterwards); on the title every finished video grants 1000 coins. The grant is
/// saved at once (queued on the background writer, which the game waits for when it ends), so quitting right after
/// it keeps the coins.
/// </summary>
public sealed class AdsManager : Component, IRewardedVideoListener
{
    public const string Placement = "rewardedVideo";
    public const int TitleBonusCoins = 1000;

    // Designer settings.
    /// <summary>Where the videos come from; the scene builders put the game's own reel here.</summary>
    // Null in a scene given no reel (a bare test scene): the bonus button then does nothing, as the warning says.
    public IRewardedVideoService? service;

    private readonly string gameID = BuildSettings.AdsGameId;
    // The scene's own manager: a run's result has the game manager, the title its title manager.
    private GameManager? gameManager;
    private TitleManager? titleManager;
    // The service listened to, so leaving the scene stops listening to the same one even if the field changed.
    private IRewardedVideoService? registered;

    /// <summary>True once a video has been watched to the end in this scene.</summary>
    public bool AdWatched { get; set; }

    protected override void Start()
    {
        gameManager = GameManager.FindGameManager();
        titleManager = TitleManager.FindTitleManager();
        AdWatched = false;
        if (service == null)
        {
            Log.Warning("rewarded videos: no video service in this scene");
            return;
        }
        registered = service;
        service.AddListener(this);
        service.Initialize(gameID);
    }

    // Nothing was registered when the scene ended before Start or gave no reel.
    protected override void OnDestroy() => registered?.RemoveListener(this);

    /// <summary>For a new run in the same scene: the new result may offer the video again.</summary>
    public void ResetForRun() => AdWatched = false;

    /// <summary>The action of the bonus button: shows a video when one is ready, else does nothing.</summary>
    public void WatchAdAndGetCoin()
    {
        if (service == null) return;
        service.Initialize(gameID);
        if (service.IsInitialized && service.IsReady(Placement)) service.Show(Placement);
    }

    /// <summary>Whether the service has a video ready.</summary>
    public bool IsReadyAds() => service != null && service.IsReady();

    public void OnVideoReady(string placementId) { }
    public void OnVideoError(string message) { }
    public void OnVideoStart(string placementId) { }

    public void OnVideoFinish(string placementId, ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Warning("The ad did not finish due to an error.");
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped.");
                break;
            case ShowResult.Finished:
                Grant();
                break;
        }
    }

    private void Grant()
    {
        SaveDataManager? saves = null;
        int coins = 0;
        if (gameManager != null)
        {
            // A practice run earns nothing (its result does not offer the video).
            if (gameManager.IsPractice) return;
            saves = gameManager.saveDataManager;
            int level = gameManager.stageGenerator != null ? gameManager.stageGenerator.level : 0;
            coins = StageGenerator.GetBonusCoinValue(level);
        }
        else if (titleManager != null)
        {
            saves = titleManager.saveDataManager;
            coins = TitleBonusCoins;
        }
        AdWatched = true;
        if (saves == null || saves.saveData is not { } record) return;
        record.coin = (int)Math.Clamp((long)record.coin + coins, int.MinValue, int.MaxValue);
        // Queued at once: left in memory until the next save, the coins would be lost when the player quits now (the
        // game waits for its queued writes when it ends). The note follows when the disk has answered.
        saves.SaveInBackground(written =>
        {
            if (written) PlayerNotices.Show($"{coins} コインを獲得しました", $"{coins} coins received");
            else PlayerNotices.Show($"{coins} コインを獲得しましたが、保存できませんでした（次の保存で書き込みます）",
                $"{coins} coins received, but they could not be saved yet (the next save will try again)");
        });
    }
}
