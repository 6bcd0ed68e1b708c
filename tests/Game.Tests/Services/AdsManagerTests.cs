/*
 * Checks that a finished rewarded video adds coins and puts them in the save file, while a
 * skipped, failed or unknown outcome adds none. The first class adds an AdsManager with a scripted
 * video service to the hub fixture: a test presses through WatchAdAndGetCoin, then ends the video
 * with the result it picks. The second loads the real title scene and calls OnVideoFinish
 * directly. Both read the save back through a second reader, so coins held only in memory would
 * fail.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Tests.Core;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Tests.Services;

/// <summary>The bonus for a rewarded video, driven by a scripted video service, on a main-scene hub and on the title.</summary>
public sealed class AdsManagerTests : IDisposable
{
    private readonly HubFixture f = new();
    private readonly ScriptedVideoService video = new();
    private readonly AdsManager ads;
    private readonly List<(string Text, LogType Type)> logged = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate; the event is static and
    /// would otherwise go on filling this list during later tests.
    /// </summary>
    private readonly Action<string, string, LogType> onLog;

    public AdsManagerTests()
    {
        onLog = (m, _, t) => logged.Add((m, t));
        Log.MessageReceived += onLog;
        Log.WriteToConsole = false;
        ads = f.Game.GameObject.AddComponent<AdsManager>();
        // Set before the step below: once this constructor is done the service has been
        // initialised once, and the press test counts on from there.
        ads.service = video;
        f.Game.adsManager = ads;
        // A start other than zero shows that a bonus is added to the coins and does not replace
        // them.
        f.Save.coin = 500;
        f.Host.Step();
    }

    public void Dispose()
    {
        Log.MessageReceived -= onLog;
        f.Dispose();
    }

    [Theory]
    [InlineData(30, 2000)]
    [InlineData(31, 3000)]
    [InlineData(80, 3000)]
    [InlineData(121, 6000)]
    public void A_finished_video_grants_the_bonus_of_the_level_reached_and_it_is_in_the_file_at_once(int level, int bonus)
    {
        // Levels 30 and 31 lie on either side of a step, while 31 and 80 share one bonus. At level
        // 31 the 500 coins become 3500.
        f.Game.Require(f.Game.stageGenerator).level = level;
        ads.WatchAdAndGetCoin();
        Assert.Equal(new[] { AdsManager.Placement }, video.Shown);
        video.Finish(ShowResult.Finished);
        Assert.True(ads.AdWatched);
        Assert.Equal(500 + bonus, f.Save.coin);
        Assert.Equal(500 + bonus, f.Reload().coin);   // quitting now keeps the coins
    }

    [Theory]
    [InlineData(ShowResult.Skipped, "The ad was skipped.", LogType.Log)]
    [InlineData(ShowResult.Failed, "The ad did not finish due to an error.", LogType.Warning)]
    public void A_skipped_or_failed_video_grants_nothing_and_only_logs(ShowResult result, string line, LogType type)
    {
        // A finished video would pay 3000 at this level, so coins still at 500 show that the
        // result decides.
        f.Game.Require(f.Game.stageGenerator).level = 31;
        ads.WatchAdAndGetCoin();
        video.Finish(result);
        Assert.False(ads.AdWatched);
        Assert.Equal(500, f.Save.coin);
        Assert.Contains((line, type), logged);
        Assert.False(File.Exists(Path.Combine(f.Folder, "Save Data.json")));   // nothing to save
    }

    [Fact]
    public void Every_press_initialises_again_and_a_press_without_a_ready_video_shows_nothing()
    {
        Assert.Equal((1, "3795461"), (video.Initializations, video.GameId));   // before the first frame
        // Each press lacks one thing: the first has no ready video, the second a ready one but a
        // service marked uninitialised. With the initialisation from the setup, two presses make
        // three.
        video.Ready = false;
        ads.WatchAdAndGetCoin();
        video.Ready = true;
        video.IsInitialized = false;
        ads.WatchAdAndGetCoin();
        Assert.Equal(3, video.Initializations);
        Assert.Empty(video.Shown);
        Assert.Equal(video.Ready, ads.IsReadyAds());
    }

    [Fact]
    public void The_listener_is_unregistered_when_the_manager_goes()
    {
        Assert.Contains(ads, video.Listeners);
        GameObject.Destroy(ads);
        // The listener list is checked only after a frame has run, which lets the destruction take
        // effect.
        f.Host.Step();
        Assert.DoesNotContain(ads, video.Listeners);
    }
}

/// <summary>The title's bonus: 1000 coins for every finished video, saved at once.</summary>
public sealed class TitleBonusTests : IDisposable
{
    private readonly TitleFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Two_finished_videos_on_the_title_grant_2000_coins_in_the_file()
    {
        f.Host.LoadScene(GameScenes.Title);
        f.Host.StepFrames(5);
        var ads = f.Host.World.Find<AdsManager>();
        var save = f.Host.World.Find<Mirrowisp.Game.Persistence.SaveDataManager>();
        int before = save.saveData.coin;
        ads.OnVideoFinish(AdsManager.Placement, ShowResult.Finished);
        ads.OnVideoFinish(AdsManager.Placement, ShowResult.Finished);
        ads.OnVideoFinish(AdsManager.Placement, (ShowResult)7);   // an outcome the game does not know: nothing
        Assert.Equal(before + 2000, save.saveData.coin);
        // A new component has its data as soon as it is added, so its coins come from the file and
        // not from the manager above.
        var reread = new GameObject("reader").AddComponent<Mirrowisp.Game.Persistence.SaveDataManager>();
        Assert.Equal(before + 2000, reread.saveData.coin);
    }
}
