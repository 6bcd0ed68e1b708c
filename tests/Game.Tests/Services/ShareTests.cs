/*
 * Tests how a result is shared: the texts, the task that waits for a picture of the screen, and
 * the desktop sheet that keeps the picture. The task tests start ShareManager, step the host and
 * play the window's part themselves, by writing the image file and completing the headless
 * capture; a recording sheet shows what came out. The desktop tests call LocalShareSheet directly
 * and look at its files, the clipboard and the player's notices. Clipboard, clock and notices are
 * static, so Dispose resets them after each test.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Tests.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;

namespace Mirrowisp.Game.Tests.Services;

/// <summary>The share task on a main-scene hub with the headless capture, and the desktop's share facility.</summary>
public sealed class ShareTests : IDisposable
{
    private readonly HubFixture f = new(GameManager.Difficulty.Hard);
    private readonly RecordingShareSheet sheet = new();
    private readonly ShareManager share;
    private readonly HeadlessScreenCapture capture;
    private readonly string image;

    public ShareTests()
    {
        Log.WriteToConsole = false;
        PlayerNotices.Clear();
        capture = (HeadlessScreenCapture)f.Host.World.ScreenCapture;
        share = f.Game.GameObject.AddComponent<ShareManager>();
        share.shareSheet = sheet;
        f.Game.shareManager = share;
        // This score and the fixture's Hard, which is difficulty 1, give the text that the sharing
        // test expects from ComposeText(1, 1234567).
        f.Game.Require(f.Game.scoreManager).Score = 1234567;
        f.Host.Step();
        image = Path.Combine(f.Folder, ShareManager.ImageFileName);
    }

    public void Dispose()
    {
        Application.Clipboard = null;
        LocalClock.Source = () => DateTime.Now;
        PlayerNotices.Clear();
        f.Dispose();
    }

    /// <summary>
    /// Difficulty counts from 0 and the stage in the text from 1, so 1 gives stage 2. A score of 0
    /// has no grade and shows a dash.
    /// </summary>
    [Theory]
    [InlineData(1, 1234567, "ステージ2 - 紅葉\n得点: 1234567\n評価: C++\n")]
    [InlineData(0, 0, "ステージ1 - 松風\n得点: 0\n評価: -\n")]
    [InlineData(2, 50000000, "ステージ3 - 桔梗\n得点: 50000000\n評価: S++\n")]
    public void The_text_names_the_stage_the_score_and_its_grade(int difficulty, int score, string text) =>
        Assert.Equal(text, ShareManager.ComposeText(difficulty, score));

    /// <summary>
    /// An empty link drops its whole line; with both empty the blank line goes too and the tag
    /// stands alone.
    /// </summary>
    [Theory]
    [InlineData("https://apps.example/i", "https://play.example/a", "iOS: https://apps.example/i\nAndroid: https://play.example/a\n\n#Mirrowisp")]
    [InlineData("", "https://play.example/a", "Android: https://play.example/a\n\n#Mirrowisp")]
    [InlineData("", "", "#Mirrowisp")]
    public void A_store_link_the_build_has_not_got_leaves_its_line_out(string ios, string android, string second) =>
        Assert.Equal(second, ShareManager.ComposeSecondText(ios, android));

    [Fact]
    public void An_old_picture_is_deleted_before_the_capture_and_the_new_one_is_shared_with_the_texts()
    {
        // The old file lies at the very path the capture will use, so if it were left there it
        // could be taken for the new picture.
        File.WriteAllText(image, "the picture of an earlier run");
        share.ShareResault();
        f.Host.Step();
        Assert.False(File.Exists(image));
        Assert.Equal(new[] { image }, capture.Requests);
        f.Host.StepFrames(10);
        Assert.Empty(sheet.Shares);   // still waiting for the picture

        File.WriteAllText(image, "this run");   // as the window backend writes it, some frames later
        // The file is written before the capture is completed, so it is there when the task goes
        // on. The bytes recorded by the sheet then prove that the new picture was shared.
        capture.CompleteAll(true);
        f.Host.StepFrames(2);
        var s = Assert.Single(sheet.Shares);
        Assert.NotNull(s.Picture);
        Assert.Equal((ShareManager.ComposeText(1, 1234567), image, "this run"), (s.Text, s.Image, System.Text.Encoding.UTF8.GetString(s.Picture)));
        Assert.EndsWith("#Mirrowisp", s.Second);
    }

    [Fact]
    public void A_picture_that_never_comes_gives_up_after_5_seconds_and_tells_the_player()
    {
        share.ShareResault();
        // 4.9 s is just inside the limit of 5 s and must bring no notice; the next 0.2 s make 5.1
        // s and pass it.
        f.Host.StepSeconds(4.9f);
        Assert.Empty(PlayerNotices.Active);
        f.Host.StepSeconds(0.2f);
        Assert.Empty(sheet.Shares);
        Assert.Contains(PlayerNotices.Active, n => n.English == "The picture of the screen could not be taken");
        File.WriteAllText(image, "too late");
        f.Host.StepFrames(5);
        Assert.Empty(sheet.Shares);   // the task has ended
    }

    [Fact]
    public void A_capture_that_fails_stops_at_once()
    {
        share.ShareResault();
        f.Host.Step();
        capture.CompleteAll(false);
        // Two frames are enough here: a reported failure must end the wait without the 5 s that a
        // missing picture takes.
        f.Host.StepFrames(2);
        Assert.Empty(sheet.Shares);
        Assert.Single(PlayerNotices.Active);
    }

    [Fact]
    public void The_desktop_keeps_a_dated_copy_that_never_overwrites_and_puts_both_texts_on_the_clipboard()
    {
        var clipboard = new MemoryClipboard();
        Application.Clipboard = clipboard;
        // The clock stands still, so both shares get the same name down to the second. The second
        // copy must then take the ending -2 and leave the first one's content alone.
        LocalClock.Source = () => new DateTime(2026, 12, 24, 21, 5, 9);
        File.WriteAllText(image, "first");
        var local = new LocalShareSheet();
        local.Share("ステージ1 - 松風\n得点: 5\n評価: C\n", "#Mirrowisp", image);
        File.WriteAllText(image, "second");
        local.Share("again\n", "#Mirrowisp", image);

        string folder = Path.Combine(f.Folder, "Screenshots");
        Assert.Equal("first", File.ReadAllText(Path.Combine(folder, "Mirrowisp-20261224-210509.png")));
        Assert.Equal("second", File.ReadAllText(Path.Combine(folder, "Mirrowisp-20261224-210509-2.png")));
        // The clipboard holds the last share alone: its text, a line break, then the second text.
        // As the text ends with a break of its own, an empty line lies between them.
        Assert.Equal("again\n\n#Mirrowisp", clipboard.Text);
        Assert.Contains(PlayerNotices.Active, n => n.English.Contains("Screenshots/Mirrowisp-20261224-210509-2.png") && n.English.Contains("clipboard"));
    }

    [Fact]
    public void Without_a_clipboard_the_picture_is_still_kept_and_the_note_says_so()
    {
        // With no clipboard the copy of the picture must still be made; LastTextCopied and the
        // notice tell that the text was not copied.
        Application.Clipboard = null;
        File.WriteAllText(image, "picture");
        var local = new LocalShareSheet();
        local.Share("text\n", "#Mirrowisp", image);
        Assert.True(File.Exists(local.LastPicturePath));
        Assert.False(local.LastTextCopied);
        Assert.Contains(PlayerNotices.Active, n => n.English.Contains("clipboard could not be used"));
    }
}
