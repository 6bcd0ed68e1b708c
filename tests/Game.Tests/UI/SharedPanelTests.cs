/*
 * Builds the title and then the main scene in one host and compares their settings and tips panels
 * as lists of text lines, one per widget. A second test opens the tips in a run and turns one
 * page. Both tests register the main scene before loading it, and step the host once before they
 * look up the game manager. The fixture holds the host and is disposed after each test.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.UI;

/// <summary>The settings and tips panels read and look the same in the title and in a run.</summary>
public sealed class SharedPanelTests : IDisposable
{
    private readonly TitleFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Every widget below the panel: its path inside the panel, its place and size, and its texts in both languages.</summary>
    private static List<string> Describe(GameObject panel)
    {
        var lines = new List<string>();
        void Walk(GameObject go, string path)
        {
            var r = go.GetComponent<UIRect>();
            var line = path;
            // Places and sizes are rounded to whole units, so a difference that rounds away does
            // not fail the comparison.
            if (r != null) line += $" @{r.Position.X:0},{r.Position.Y:0} {r.Size.X:0}x{r.Size.Y:0}";
            var tl = go.GetComponent<TextLanguage>();
            if (tl != null) line += $" [{tl.japaneseText.text} | {tl.englishText.text}]";
            if (go.GetComponent<UIButton>() != null) line += " button";
            if (go.GetComponent<UISlider>() is UISlider s) line += $" slider {s.MinValue}..{s.MaxValue}";
            lines.Add(line);
            // Children follow their parent depth first in sibling order, so two panels with the
            // same widgets in another order do not compare equal.
            for (int i = 0; i < go.Transform.childCount; i++) { var c = go.Transform.GetChild(i).GameObject; Walk(c, path + "/" + c.Name); }
        }
        Walk(panel, panel.Name);
        return lines;
    }

    [Fact]
    public void Settings_and_tips_are_the_same_panels_in_both_scenes()
    {
        f.Open();
        var title = f.UI;
        // The title's panels are turned into plain strings before the main scene loads, so the
        // later comparison needs none of the title's objects.
        var titleSettings = Describe(title.PanelOf(Mirrowisp.Game.Title.TitleManager.State.Settings));
        var titleTips = Describe(title.PanelOf(Mirrowisp.Game.Title.TitleManager.State.PlayTips));

        f.Host.World.Scenes.Register(GameScenes.Main, w => MainScene.Build(w, TitleFixture.SharedContent.Value));
        f.Host.LoadScene(GameScenes.Main);
        f.Host.Step();
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        var hud = gm.Require(gm.uiManager);

        Assert.Equal(titleSettings, Describe(hud.Require(hud.panel_Settings)));
        Assert.Equal(titleTips, Describe(hud.Require(hud.panel_playTips)));
        // Equal lists would also pass if both panels had lost their texts; these two known labels
        // rule that out.
        Assert.Contains(titleSettings, l => l.Contains("[初期設定に戻す | RESTORE DEFAULTS]"));
        Assert.Contains(titleSettings, l => l.Contains("[BGM 音量 | MUSIC VOLUME]"));
    }

    [Fact]
    public void The_tips_in_a_run_count_their_pages()
    {
        f.Host.World.Scenes.Register(GameScenes.Main, w => MainScene.Build(w, TitleFixture.SharedContent.Value));
        f.Host.LoadScene(GameScenes.Main);
        f.Host.Step();
        var gm = Assert.IsType<GameManager>(GameManager.FindGameManager());
        var ui = gm.Require(gm.uiManager);
        var tips = ui.Require(ui.playTipsUI);
        gm.OpenPlayTips();
        f.Host.Step();
        // The total is read from the tips array, so adding a tip needs no change here.
        Assert.Equal("1 / " + tips.playTips.Length, tips.pageText.Text);
        Assert.True(tips.nextButton.Press());
        f.Host.Step();
        Assert.Equal("2 / " + tips.playTips.Length, tips.pageText.Text);
    }
}
