using System.Collections;
using System.Numerics;
using System.Text.Json;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.RaylibBackend;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Tools.ServicesRun;

/// <summary>
/// A scripted session of the services in the real window, for the test suite: the title's leaderboard and bonus
/// reel (skipped, then watched), a run on Hell that falls at level 31, its entry on the leaderboard, a share and a
/// watched reel on the result screen. The pointer clicks the buttons and Escape closes screens, as a player would.
/// The title part is in the save's language and the run in the other one. Exits non-zero on the first step that
/// did not happen, or when the game logged an error.
/// </summary>
internal sealed class ServicesSession
{
    private readonly RaylibHost host;
    private readonly string folder;
    private readonly List<string> failures = new();
    private int errors;
    private int shotNumber;

    public ServicesSession(RaylibHost host, string folder) { this.host = host; this.folder = folder; }

    private World W => host.World;

    public int Run()
    {
        Directory.CreateDirectory(folder);
        host.ReadDeviceInput = false;
        Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) { errors++; Console.Error.WriteLine("error: " + m); } };
        var script = Script();
        bool open = true;
        while (open && script.MoveNext())
        {
            if (failures.Count > 0) break;
            open = host.Step();
            W.Input.SetKey(Key.Escape, false);
            W.Input.SetKey(Key.Enter, false);
            W.Input.SetKey(Key.Right, false);
        }
        host.Step();
        host.Step();
        Console.WriteLine($"services: {(failures.Count == 0 ? "all steps done" : string.Join("; ", failures))}; frame time {host.FrameTimes}; errors {errors}");
        host.Dispose();
        if (failures.Count > 0) return 4;
        if (errors > 0) return 3;
        return 0;
    }

    private void Check(bool ok, string what)
    {
        if (!ok) failures.Add(what);
        else Console.WriteLine("services: " + what);
    }

    private static IEnumerable Frames(float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++) yield return null;
    }

    private IEnumerator Script()
    {
        foreach (var f in Frames(1f)) yield return f;
        var tm = TitleManager.FindTitleManager();
        Check(tm != null, "the title opened");
        if (tm == null) yield break;
        var save = tm.Require(tm.saveDataManager);
        var first = save.saveData.gameSettings.language;
        var second = first == Language.English ? Language.Japanese : Language.English;
        Shot("title");
        yield return null;   // the capture takes the frame drawn next

        // The title's leaderboard: opened by its button, closed by Escape.
        foreach (var f in Click("Ranking")) yield return f;
        var board = Find<LeaderboardScreen>();
        Check(board != null && board.IsOpen, "RANKING opens the leaderboard on the title");
        if (board == null) yield break;
        Shot("title-ranking");
        yield return null;   // the capture takes the frame drawn next
        foreach (var f in Press(Key.Escape)) yield return f;
        Check(!board.IsOpen && tm.state == TitleManager.State.MainManu, "Escape closes it and stays on the main menu");

        // The title's reel: skipped first (nothing granted), then watched to the end (1000 coins, saved at once).
        int coins = save.saveData.coin;
        foreach (var f in Click("Bonus Reel")) yield return f;
        var reel = Find<RewardedReel>();
        Check(reel != null && reel.IsOpen, "the title's bonus button starts the reel");
        if (reel == null) yield break;
        foreach (var f in Frames(2f)) yield return f;
        Shot("title-reel");
        yield return null;   // the capture takes the frame drawn next
        foreach (var f in Press(Key.Escape)) yield return f;
        Check(!reel.IsOpen && save.saveData.coin == coins, "Escape skips the reel and grants nothing");
        foreach (var f in Click("Bonus Reel")) yield return f;
        foreach (var f in Frames(15.5f)) yield return f;
        Check(!reel.IsOpen && save.saveData.coin == coins + AdsManager.TitleBonusCoins && SavedCoins() == coins + AdsManager.TitleBonusCoins,
            "a watched reel on the title grants 1000 coins, in the file at once");

        // A run on Hell in the other language: main menu → stage select → Hell → character → start.
        save.saveData.gameSettings.language = second;
        tm.UnlockStage(1);   // as a player who has finished the first two stages
        tm.UnlockStage(2);
        foreach (var f in Click("Start")) yield return f;
        foreach (var f in Click("Stage 3")) yield return f;
        foreach (var f in Click("Choose Ninja")) yield return f;
        foreach (var f in Click("Start")) yield return f;
        foreach (var f in Frames(1.5f)) yield return f;
        var gm = GameManager.FindGameManager();
        Check(gm != null && GameManager.difficulty == GameManager.Difficulty.Hell, "a run on Hell started");
        if (gm == null) yield break;
        foreach (var f in Frames(2f)) yield return f;
        gm.Require(gm.stageGenerator).level = 31;
        gm.Require(gm.player).SendMessage("OnDamaged");   // as an enemy bullet would
        for (int i = 0; i < 600 && gm.state != GameManager.State.Result; i++) yield return null;
        foreach (var f in Frames(2.5f)) yield return f;
        Check(gm.state == GameManager.State.Result, "the run reached its result");
        Shot("result");
        yield return null;   // the capture takes the frame drawn next
        int balance = gm.Require(gm.saveDataManager).saveData.coin;

        Check(LeaderboardStage3HasScore(gm.Require(gm.scoreManager).Score), "the run's entry is in Leaderboard.json under Stage3");
        foreach (var f in Click("Leaderboard")) yield return f;
        board = Find<LeaderboardScreen>();
        Check(board != null && board.IsOpen && board.Tab == 2 && board.rows.Any(r => r.root.ActiveSelf && r.highlight.Enabled),
            "RANKING opens the Hell table with the run highlighted");
        if (board == null) yield break;
        Shot("result-ranking");
        yield return null;   // the capture takes the frame drawn next
        foreach (var f in Press(Key.Escape)) yield return f;
        Check(!board.IsOpen && gm.state == GameManager.State.Result, "Escape closes it and the result stays");

        string shots = Path.Combine(Application.PersistentDataPath, LocalShareSheet.FolderName);
        int before = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Length : 0;
        foreach (var f in Click("Share")) yield return f;
        for (int i = 0; i < 360 && (Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Length : 0) == before; i++) yield return null;
        Check(Directory.Exists(shots) && Directory.GetFiles(shots, "Mirrowisp-*.png").Length == before + 1, "SHARE keeps a dated picture under Screenshots");
        string clip = Application.Clipboard?.GetText() ?? "";
        Check(clip.StartsWith("ステージ3 - 桔梗\n得点: ", StringComparison.Ordinal) && clip.Contains("#Mirrowisp"), "the shared text is on the clipboard");
        foreach (var f in Frames(0.5f)) yield return f;
        Shot("result-shared");
        yield return null;   // the capture takes the frame drawn next

        foreach (var f in Click("Ad Bonus")) yield return f;
        reel = Find<RewardedReel>();
        Check(reel != null && reel.IsOpen, "VIDEO BONUS starts the reel");
        if (reel == null) yield break;
        foreach (var f in Frames(5f)) yield return f;
        Console.WriteLine($"services: window frames while the reel plays: {host.FrameTimes}");
        Shot("result-reel");
        yield return null;   // the capture takes the frame drawn next
        foreach (var f in Frames(10.5f)) yield return f;
        Check(!reel.IsOpen && gm.Require(gm.saveDataManager).saveData.coin == balance + 3000 && SavedCoins() == balance + 3000,
            "a watched reel after level 31 grants 3000 coins, in the file at once");
        foreach (var f in Frames(1f)) yield return f;
        var ui = gm.Require(gm.uiManager);
        Check(!ui.Require(ui.adBonusButton).GameObject.ActiveSelf, "the bonus button is gone after the grant");
        Shot("result-after-reel");
        yield return null;   // the capture takes the frame drawn next
    }

    private static int SavedCoins()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(SaveDataManager.GetSaveDataPath()));
            return doc.RootElement.GetProperty("coin").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { return -1; }
    }

    private static bool LeaderboardStage3HasScore(long score)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(LeaderboardStore.DefaultPath()));
            return doc.RootElement.GetProperty("Stage3").EnumerateArray().Any(e => e.GetProperty("score").GetInt64() == score);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { return false; }
    }

    private T? Find<T>() where T : Component
    {
        foreach (var go in W.Objects)
        {
            var c = go.GetComponent<T>();
            if (c != null && !go.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>Presses and releases the pointer over the active button of that name, as a click of the mouse.</summary>
    private IEnumerable Click(string name)
    {
        UIButton? button = null;
        foreach (var go in W.Objects)
            if (go.Name == name && go.ActiveInHierarchy && go.GetComponent<UIButton>() is { } b) button = b;
        if (button == null)
        {
            failures.Add($"no button {name} on screen");
            yield break;
        }
        var r = button.RequireComponent<UIRect>().LayoutRect;
        var at = UISystem.Of(W).Mapping.ToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        var input = W.Input;
        input.PointerPosition = at;
        yield return null;
        input.PrimaryButton = true;
        yield return null;
        input.PrimaryButton = false;
        yield return null;
        foreach (var f in Frames(0.4f)) yield return f;
    }

    private IEnumerable Press(Key key)
    {
        W.Input.SetKey(key, true);
        yield return null;
        foreach (var f in Frames(0.3f)) yield return f;
    }

    private void Shot(string name)
    {
        var lang = Find<TitleManager>()?.saveDataManager?.saveData?.gameSettings?.language
                   ?? GameManager.FindGameManager()?.saveDataManager?.saveData?.gameSettings?.language ?? Language.Japanese;
        W.ScreenCapture.Capture(Path.Combine(folder, $"{shotNumber++:00}-{name}-{(lang == Language.English ? "en" : "ja")}.png"), replaceExisting: true);
    }
}
