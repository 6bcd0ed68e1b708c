using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Services;

/// <summary>
/// The bonus reel: a full-screen panel over the frozen scene showing <see cref="length"/> seconds of the autopilot
/// playing a random area of the current stage, with a countdown and a Skip button (Escape too). Running to zero
/// reports finished, Skip reports skipped, a reel that cannot start reports failed. The keys reach Skip through the
/// panel's focus (Escape presses it).
/// </summary>
public sealed class RewardedReel : Component
{
    // Designer settings. The panel, the Skip button, the save and startRun must be given (checked on waking);
    // without a view or a countdown text the reel still runs and reports, unseen.
    public GameObject? panel;
    public UIWorldView? view;
    public UIText? countdownText;
    public UIButton? skipButton;
    public SaveDataManager? saveDataManager;
    /// <summary>Seconds of real time a reel lasts.</summary>
    public float length = 15f;
    /// <summary>Seconds the picture stays on a fallen character before another run takes over.</summary>
    public float fallenPause = 1.2f;
    /// <summary>Builds a run to show; may throw, which makes the showing fail.</summary>
    public Func<ReelRun?>? startRun;

    // Both set while a reel plays, both null otherwise.
    private ReelRun? run;
    private Action<ShowResult>? done;
    private float elapsed;
    private int shownSeconds = -1;
    private Language shownLanguage = (Language)(-1);

    [MemberNotNullWhen(true, nameof(run), nameof(done))]
    public bool IsOpen => done != null && run != null;
    /// <summary>The run shown; null while no reel plays.</summary>
    public ReelRun? Run => run;
    public float Remaining => Math.Max(0f, length - elapsed);

    protected override void Awake()
    {
        // Wired by the scene that builds the screen; one missing is named here.
        this.Require(skipButton).AddListener(Skip);
        this.Require(panel).SetActive(false);
        this.Require(startRun);
        this.Require(saveDataManager);
    }

    /// <summary>Starts a reel; <paramref name="finished"/> hears how it ended. False when one already plays.</summary>
    public bool Play(Action<ShowResult> finished)
    {
        if (IsOpen || finished == null) return false;
        ReelRun first;
        try
        {
            first = this.Require(startRun)() ?? throw new InvalidOperationException("no reel to show");
        }
        catch (Exception e)
        {
            Log.Warning($"the bonus reel could not start: {e.Message}");
            finished(ShowResult.Failed);
            return false;
        }
        run = first;
        done = finished;
        elapsed = 0f;
        shownSeconds = -1;
        if (view != null) view.View = run.World;
        this.Require(panel).SetActive(true);
        UpdateCountdown();
        return true;
    }

    public void Skip() => End(ShowResult.Skipped);

    protected override void Update()
    {
        if (!IsOpen) return;
        float dt = Time.UnscaledDeltaTime;
        elapsed += dt;
        if (elapsed >= length)
        {
            End(ShowResult.Finished);
            return;
        }
        run.Step(dt);
        if (run.IsOver && run.SecondsSinceOver >= fallenPause) NextRun();
        UpdateCountdown();
    }

    /// <summary>The pilot fell: another area takes over; when none can be built, the last picture stays.</summary>
    private void NextRun()
    {
        try
        {
            var next = this.Require(startRun)();
            if (next == null) return;
            run = next;
            if (view != null) view.View = run.World;
        }
        catch (Exception e)
        {
            Log.Warning($"the bonus reel could not start another run: {e.Message}");
        }
    }

    private void UpdateCountdown()
    {
        if (countdownText == null) return;
        int seconds = (int)MathF.Ceiling(Remaining);
        var language = this.Require(saveDataManager).saveData.gameSettings.language;
        if (seconds == shownSeconds && language == shownLanguage) return;
        shownSeconds = seconds;
        shownLanguage = language;
        string n = seconds.ToString(CultureInfo.InvariantCulture);
        if (language == Language.English) countdownText.Text = seconds == 1 ? "Bonus in 1 second" : $"Bonus in {n} seconds";
        else if (language == Language.Japanese) countdownText.Text = $"ボーナスまで あと {n} 秒";
    }

    private void End(ShowResult result)
    {
        if (!IsOpen) return;
        var finished = done;
        done = null;
        run = null;
        if (view != null) view.View = null;
        this.Require(panel).SetActive(false);
        finished(result);
    }

    protected override void OnDestroy()
    {
        // The scene goes while a reel plays: nothing was watched to the end.
        if (IsOpen) End(ShowResult.Skipped);
    }
}
