using System.Collections;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>
/// Shares the result: captures the result screen into "ShareImage.png" in the data folder and hands it, with a
/// short text, to the share sheet. A capture that has not appeared within <see cref="captureTimeout"/> seconds
/// gives up and tells the player, instead of waiting for ever.
/// </summary>
public sealed class ShareManager : Component
{
    public const string ImageFileName = "ShareImage.png";
    public const string Hashtag = "#Mirrowisp";

    // Designer settings.
    /// <summary>Where the picture and the text go; the main scene's builder gives the desktop's sheet.</summary>
    public IShareSheet? shareSheet;
    public string iOSStoreURL = BuildSettings.IOSStoreURL;
    public string androidStoreURL = BuildSettings.AndroidStoreURL;
    /// <summary>Seconds of real time to wait for the picture.</summary>
    public float captureTimeout = 5f;

    private GameManager? gameManager;   // found in Start; sharing is there only on a run's result

    protected override void Start()
    {
        gameManager = GameManager.Of(this);
        this.Require(shareSheet);
    }

    /// <summary>The action of the share button.</summary>
    public void ShareResault() => StartCoroutine(ShareTask());

    private IEnumerator ShareTask()
    {
        string path = Path.Combine(Application.PersistentDataPath, ImageFileName);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Sharing the old picture would share another run: stop here.
            Log.Warning($"could not remove the old {path}: {e.Message}");
            PlayerNotices.Show("前の画像を消せなかったため、シェアできませんでした", "The previous picture could not be removed, so nothing was shared");
            yield break;
        }

        bool failed = false;
        GameObject.World.ScreenCapture.Capture(path, written => failed |= !written, replaceExisting: true);
        float waited = 0f;
        while (!File.Exists(path))
        {
            if (failed || waited >= captureTimeout)
            {
                Log.Warning(failed ? $"the screen capture to {path} failed" : $"no screen capture appeared at {path} within {captureTimeout:0.#} s");
                PlayerNotices.Show("画面を撮影できませんでした", "The picture of the screen could not be taken");
                yield break;
            }
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }

        int difficulty = (int)GameManager.difficulty;
        var gm = gameManager ??= GameManager.Of(this);
        int score = gm.Require(gm.scoreManager).Score;
        this.Require(shareSheet).Share(ComposeText(difficulty, score), ComposeSecondText(iOSStoreURL, androidStoreURL), path);
        Log.Info("shared screen shot");
    }

    /// <summary>"ステージN - name", the score and its grade, one per line, with a line break at the end.</summary>
    public static string ComposeText(int difficulty, int score) =>
        "ステージ" + (difficulty + 1) + " - " + StageGenerator.GetStageName(difficulty) + "\n得点: " + score +
        "\n評価: " + StageGenerator.GetScoreGrade(score) + "\n";

    /// <summary>The store pages (a line each, left out where the build has none), a blank line and the hashtag.</summary>
    public static string ComposeSecondText(string iOSStoreURL, string androidStoreURL)
    {
        var lines = new List<string>(2);
        if (!string.IsNullOrWhiteSpace(iOSStoreURL)) lines.Add("iOS: " + iOSStoreURL);
        if (!string.IsNullOrWhiteSpace(androidStoreURL)) lines.Add("Android: " + androidStoreURL);
        return lines.Count == 0 ? Hashtag : string.Join("\n", lines) + "\n\n" + Hashtag;
    }
}
