using Mirrowisp.Game.Core;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.UI;

/// <summary>The menus of both scenes by keys alone: what needs asking asks, back leads where a player expects.</summary>
public sealed class MenuKeysTests : IDisposable
{
    private readonly TitleFixture f = new();
    private int quits;
    private readonly Action? previousQuit = Application.QuitRequested;

    public MenuKeysTests() => Application.QuitRequested = () => quits++;

    public void Dispose()
    {
        Application.QuitRequested = previousQuit;
        f.Dispose();
    }

    private UISystem Focus => UISystem.Of(f.Host.World);
    private string? Focused => Focus.Focused?.GameObject.HierarchyPath;

    private void Tap(params Key[] keys)
    {
        foreach (var k in keys)
        {
            f.Host.World.Input.SetKey(k, true);
            f.Host.Step();
            f.Host.World.Input.SetKey(k, false);
            f.Host.Step();
        }
    }

    private static ConfirmDialog Question(GameManager gm)
    {
        var ui = gm.Require(gm.uiManager);
        return ui.Require(ui.pauseQuestion);
    }

    private GameManager StartRun()
    {
        f.Host.World.Scenes.Register(GameScenes.Main, w => MainScene.Build(w, TitleFixture.SharedContent.Value));
        f.Host.LoadScene(GameScenes.Main);
        f.Host.StepSeconds(0.5f);
        return Assert.IsType<GameManager>(GameManager.FindGameManager());
    }

    [Fact]
    public void Escape_on_the_title_asks_before_quitting_and_yes_saves_and_closes()
    {
        f.Open();
        f.Settle();
        f.Save.coin = 321;                 // something only the quit's save can write
        Tap(Key.Escape);
        Assert.EndsWith("Quit Question/Box/No", Focused);
        Tap(Key.Enter);                    // no: back on the menu, nothing closed
        Assert.False(f.QuitQuestion.IsOpen);
        Assert.Equal("Title Canvas/Main Menu/Start", Focused);   // where the focus was before the question
        Assert.Equal(0, quits);

        Tap(Key.Escape, Key.Left, Key.Enter);
        Assert.Equal(1, quits);
        Assert.Equal(321, f.ReadFile().coin);
    }

    [Theory]
    [InlineData(3, "RESTART")]
    [InlineData(4, "MAIN MENU")]
    public void Restart_and_main_menu_ask_first_and_no_leaves_the_run_paused(int downs, string item)
    {
        var gm = StartRun();
        Assert.Null(Focus.FocusScope);     // playing: the keys belong to the game
        Tap(Key.Escape);                   // the pause key
        Assert.Equal(GameManager.State.Paused, gm.state);
        f.Host.Step();                     // the menu shows in the frame after the key
        Assert.Equal("HUD/Paused/RESUME", Focused);
        for (int i = 0; i < downs; i++) Tap(Key.Down);
        Assert.EndsWith("Paused/" + item, Focused);
        Tap(Key.Enter);
        Assert.True(Question(gm).IsOpen);
        Tap(Key.Escape);                   // back is no
        Assert.False(Question(gm).IsOpen);
        Assert.Equal(GameManager.State.Paused, gm.state);
        Assert.Same(gm, GameManager.FindGameManager());

        Tap(Key.Enter, Key.Left, Key.Enter);
        f.Host.StepSeconds(0.5f);
        if (item == "RESTART") Assert.NotSame(gm, GameManager.FindGameManager());
        else Assert.NotNull(TitleManager.FindTitleManager());
    }

    [Fact]
    public void Escape_resumes_from_pause_once_and_the_question_closes_with_the_pause_menu()
    {
        var gm = StartRun();
        Tap(Key.Escape);
        f.Host.Step();
        Tap(Key.Down, Key.Down, Key.Down, Key.Enter);
        Assert.True(Question(gm).IsOpen);
        Tap(Key.P);                        // the pause key resumes even with the question open
        Assert.Equal(GameManager.State.Playing, gm.state);
        Tap(Key.Escape);
        f.Host.Step();
        Assert.Equal(GameManager.State.Paused, gm.state);
        Assert.False(Question(gm).IsOpen);
        Assert.Equal("HUD/Paused/RESUME", Focused);
        Tap(Key.Escape);                   // resumes, and the same press does not pause again
        Assert.Equal(GameManager.State.Playing, gm.state);
        Assert.Null(Focus.Focused);
    }

    [Fact]
    public void On_the_result_retry_has_the_focus_a_held_fire_key_picks_nothing_and_escape_leads_to_the_menu()
    {
        var gm = StartRun();
        gm.Result();
        f.Host.Step();
        f.Host.Step();
        Assert.EndsWith("Result/Restart", Focused);
        Tap(Key.Space);                    // hammered fire as the result opens
        Assert.Same(gm, GameManager.FindGameManager());
        f.Host.StepSeconds(0.7f);
        Tap(Key.Escape);
        f.Host.StepSeconds(0.5f);
        Assert.NotNull(TitleManager.FindTitleManager());
    }

    [Fact]
    public void Every_main_menu_button_is_reached_by_the_arrow_keys()
    {
        f.Open();
        f.Settle();
        var seen = new HashSet<string>();
        // The first key shows the ring; then a snake through the two columns (shop, settings, ... bonus reel, ranking), quit and round to start.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Right, Key.Down, Key.Left, Key.Down, Key.Right, Key.Down, Key.Left, Key.Down, Key.Down })
        {
            Tap(k);
            seen.Add(Focus.Focused?.GameObject.Name ?? "(none)");
        }
        var buttons = new List<string>();
        var menu = f.PanelOf(TitleManager.State.MainManu);
        for (int i = 0; i < menu.Transform.childCount; i++)
            if (menu.Transform.GetChild(i).GameObject.GetComponent<UIButton>() != null) buttons.Add(menu.Transform.GetChild(i).GameObject.Name);
        Assert.Equal(buttons.OrderBy(n => n), seen.OrderBy(n => n));
    }
}
