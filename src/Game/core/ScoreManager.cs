using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Core;

/// <summary>The three counters of one run.</summary>
public sealed class ScoreManager : Component
{
    private GameManager? gameManager;   // looked up in Start, or by the first score that comes earlier

    public int Score { get; set; }
    public int Coin { get; set; }
    public int PowerUp { get; set; }

    protected override void Start() => gameManager = GameManager.Of(this);

    /// <summary>For a new run in the same scene: all three counters at 0.</summary>
    public void ResetForRun()
    {
        Score = Coin = PowerUp = 0;
        StartAgain();
    }

    /// <summary>Adds <paramref name="value"/> times the current level.</summary>
    public void AddScore(int value)
    {
        gameManager ??= GameManager.Of(this);
        int level = gameManager.Require(gameManager.stageGenerator).level;
        // Saturate instead of wrapping to a negative score on absurdly long runs.
        Score = (int)Math.Clamp((long)Score + (long)value * level, int.MinValue, int.MaxValue);
    }

    public void AddCoin(int value) => Coin = (int)Math.Clamp((long)Coin + value, int.MinValue, int.MaxValue);
}
