using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game;

/// <summary>
/// For the window tests (<c>--end-runs-after SECONDS</c>): every run's character takes a hit after that many
/// seconds of unpaused play, as an enemy bullet would, so a test driven by keys alone reaches the result screen
/// at a known time whatever the stage throws.
/// </summary>
internal sealed class RunEnder
{
    private readonly float seconds;
    // The run being timed: none between scenes and on the title. A retry keeps the scene and its hub but makes the
    // character again, so a new character is a new run too.
    private GameManager? run;
    private PlayerController? character;
    private float played;
    private bool hit;

    public RunEnder(float seconds) { this.seconds = seconds; }

    /// <summary>Called after each frame.</summary>
    public void AfterFrame(World world)
    {
        var gm = GameManager.FindGameManager();
        if (gm != run || (character != null && gm != null && gm.player != null && gm.player != character))
        {
            run = gm;
            character = null;
            played = 0f;
            hit = false;
        }
        if (gm != null && gm.player != null) character = gm.player;
        if (gm == null || hit) return;
        if (gm.state == GameManager.State.Playing && world.Time.TimeScale > 0f) played += world.Time.UnscaledDeltaTime;
        if (played < seconds || gm.player == null || !gm.player.Exists) return;
        hit = true;
        Log.Info("test: the character is hit");
        gm.player.SendMessage("OnDamaged");
    }
}
