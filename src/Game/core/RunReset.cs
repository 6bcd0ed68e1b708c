using Mirrowisp.Game.Combat;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Core;

/// <summary>
/// A retry without building the main scene again: the objects of the run that ended go, and every part of the scene
/// that keeps state of a run puts it back as a new scene would have it, in the order the scene builds them, so the
/// new run plays exactly as one in a newly built scene (same seeds and input, same run, frame by frame) while nothing
/// is loaded or built again. What each part resets is beside the state it owns (its ResetForRun); this is the one
/// place that calls them, in this order.
/// </summary>
public static class RunReset
{
    /// <summary>
    /// Resets the main scene of <paramref name="world"/> for a new run of the chosen stage and character; false (and
    /// nothing touched) when the scene cannot be reset into it, so it must be built again: no main scene, or one built
    /// for another stage (its bullets' colours, backdrop and music are the stage's).
    /// </summary>
    public static bool TryReset(World world)
    {
        var gm = world.FindWithTag(TagNames.GameController)?.GetComponent<GameManager>();
        if (gm == null || gm.BuiltFor != GameManager.difficulty) return false;
        var pool = gm.Require(gm.objectPool);
        var generator = gm.Require(gm.stageGenerator);
        var scores = gm.Require(gm.scoreManager);
        // What the new run starts from is noted before anything of it can draw a random number, as a build notes it.
        var random = world.Random.State;
        float budget = world.Time.FixedStepBudget, fixedDelta = world.Time.FixedDeltaTime;

        // The run that ended: a run left before its result is kept as leaving the scene would keep it.
        gm.replayRecorder?.KeepRunLeft();
        // The pool takes back what it handed out (shown effects are roots that would go with the run's objects), then
        // the run's own objects go: character, options, areas, enemies, items, pop-ups.
        pool.ResetForRun();
        world.DestroyObjectsMadeSinceBuild();

        // The scene's parts, in the order MainScene builds them.
        var cameraObject = world.FindWithTag(TagNames.MainCamera);
        if (cameraObject != null) cameraObject.Transform.Position = MainScene.CameraHome;
        gm.ResetForRun(gm.replayRecorder != null ? PracticeRun.Level : 0);
        gm.replayRecorder?.ResetForRun(random, budget, fixedDelta);
        scores.ResetForRun();
        if (gm.audioManager != null) gm.audioManager.ResetForRun();
        var effects = gm.Require(gm.cameraEffectManager);
        effects.ResetForRun();
        foreach (var backdrop in effects.backgrounds)
            foreach (var piece in effects.Require(backdrop.backgroundObject).GetComponentsInChildren<BackgroundObject>(true)) piece.ResetForRun();
        if (gm.uiManager != null) gm.uiManager.ResetForRun();
        // Again after the run's objects went: what their going handed out.
        pool.ResetForRun();
        generator.ResetForRun();
        var hub = gm.GameObject;
        if (hub.GetComponentInChildren<BossWarning>(true) is { } warning) warning.ResetForRun();
        if (hub.GetComponentInChildren<PracticeMarks>(true) is { } marks) marks.ResetForRun();
        if (gm.adsManager != null) gm.adsManager.ResetForRun();
        return true;
    }
}
