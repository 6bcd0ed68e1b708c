using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.Desktop;

/// <summary>The keys panel of the settings, worked by keys as a player would, in the real title scene.</summary>
public sealed class KeyBindingPanelTests : IDisposable
{
    private readonly DesktopScene s = new();
    private readonly TitleManager tm;
    private readonly KeyBindingPanel panel;

    public KeyBindingPanelTests()
    {
        s.Host.LoadScene(GameScenes.Title);
        s.Host.StepSeconds(1.5f);
        tm = Assert.IsType<TitleManager>(TitleManager.FindTitleManager());
        tm.OpenSettings();
        s.Host.StepSeconds(1f);
        panel = s.Host.World.FindObjectOfType<KeyBindingPanel>() ?? FindInactivePanel();
        var open = tm.Require(tm.titleUIManager).PanelOf(TitleManager.State.Settings).Transform;
        // The KEYS button of the settings opens the panel.
        PressButtonNamed(open, "Keys");
        s.Host.StepFrames(3);
        Assert.True(panel.IsActiveAndEnabled, "the keys panel did not open");
    }

    private KeyBindingPanel FindInactivePanel()
    {
        foreach (var go in s.Host.World.Objects)
            if (go.GetComponent<KeyBindingPanel>() is { } p && go.Transform.Parent?.GameObject == tm.Require(tm.titleUIManager).PanelOf(TitleManager.State.Settings)) return p;
        throw new InvalidOperationException("no keys panel under the title's settings");
    }

    private static void PressButtonNamed(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name && child.GameObject.GetComponent<UIButton>() is { } b) { b.Press(); return; }
        }
        throw new InvalidOperationException($"no button {name}");
    }

    public void Dispose() => s.Dispose();

    private KeyBindings Keys => tm.Require(tm.saveDataManager).saveData.gameSettings.keys;

    [Fact]
    public void Enter_on_a_row_waits_for_a_key_and_the_next_key_is_bound_at_once()
    {
        s.Tap(Key.Enter);                            // the focus starts on the first row: move left
        Assert.Equal(GameAction.MoveLeft, panel.WaitingFor);
        s.Tap(Key.J);
        Assert.Null(panel.WaitingFor);
        Assert.Equal(Key.J, Keys[GameAction.MoveLeft]);
        Assert.Equal(Key.J, PlayerKeys.Bindings[GameAction.MoveLeft]);
        s.Input.SetKey(Key.J, true);
        Assert.Equal(-1f, s.Input.GetAxisRaw("Horizontal"));   // the axis follows the binding at once
        s.Input.SetKey(Key.J, false);

        // An arrow key is a key like any other while the panel waits: it is bound, it does not move the focus.
        var focused = Mirrowisp.Platform.UI.UISystem.Of(s.Host.World).Focused;
        s.Tap(Key.Enter);
        s.Tap(Key.Left);
        Assert.Equal(Key.Left, Keys[GameAction.MoveLeft]);
        Assert.Same(focused, Mirrowisp.Platform.UI.UISystem.Of(s.Host.World).Focused);
    }

    [Fact]
    public void Escape_cancels_the_wait_and_a_taken_key_is_refused_with_a_note()
    {
        s.Tap(Key.Enter);
        s.Tap(Key.Escape);
        Assert.Null(panel.WaitingFor);
        Assert.True(panel.IsActiveAndEnabled);        // the first Escape ends the wait, not the panel
        Assert.True(Keys.IsDefault());

        s.Tap(Key.Enter);
        s.Tap(Key.Space);                             // fire has it
        Assert.True(Keys.IsDefault());
        Assert.Contains(s.NoticeTexts(), t => t == "SPACE is already used for FIRE");
        s.Tap(Key.Enter);
        s.Tap(Key.F11);                               // the window's
        Assert.True(Keys.IsDefault());
        Assert.Contains(s.NoticeTexts(), t => t.StartsWith("F11 is kept for the window"));

        s.Tap(Key.Enter);
        s.Tap(Key.F12);                               // the screenshot's: refused, and it takes no picture either
        Assert.True(Keys.IsDefault());
        Assert.Empty(s.Capture.Requests);

        s.Tap(Key.Escape);                            // now back to the settings
        Assert.False(panel.IsActiveAndEnabled);
        s.Tap(Key.F12);                               // no wait any more: the key is the screenshot's again
        Assert.Single(s.Capture.Requests);
    }

    [Fact]
    public void Restore_defaults_brings_every_key_back_and_a_changed_key_reaches_the_file_at_the_next_save()
    {
        panel.BeginWait(GameAction.Fire);
        s.Host.Step();
        s.Tap(Key.Z);
        Assert.Equal(Key.Z, Keys[GameAction.Fire]);
        tm.Require(tm.saveDataManager).Save();
        var back = SaveDataJson.Read(File.ReadAllBytes(s.SavePath), new List<string>());
        Assert.Equal(Key.Z, back.gameSettings.keys[GameAction.Fire]);

        panel.RestoreDefaults();
        Assert.True(Keys.IsDefault());
        Assert.Equal(Key.Space, PlayerKeys.Bindings[GameAction.Fire]);
    }
}

/// <summary>The same keys panel in a run's pause settings, where the screen it is built under is already active.</summary>
public sealed class KeyBindingPanelInARunTests : IDisposable
{
    private readonly DesktopScene s = new();

    public void Dispose() => s.Dispose();

    private static UIButton ButtonNamed(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).GameObject is { } child && child.Name == name && child.GetComponent<UIButton>() is { } b) return b;
        throw new InvalidOperationException($"no button {name}");
    }

    [Fact]
    public void Its_rows_and_restore_defaults_act_in_the_pause_settings_of_a_run()
    {
        var gm = s.StartRun();
        s.Host.StepSeconds(1f);
        gm.Pause();
        gm.OpenSettings();
        s.Host.StepSeconds(0.5f);
        var ui = gm.Require(gm.uiManager);
        var settings = ui.Require(ui.panel_Settings).Transform;
        ButtonNamed(settings, "Keys").Press();
        s.Host.StepFrames(3);
        KeyBindingPanel? panel = null;
        for (int i = 0; i < settings.childCount; i++) panel ??= settings.GetChild(i).GameObject.GetComponent<KeyBindingPanel>();
        Assert.NotNull(panel);
        Assert.True(panel.IsActiveAndEnabled, "the keys panel did not open");

        panel.keyButtons[0].Press();                 // the first row: move left
        Assert.Equal(GameAction.MoveLeft, panel.WaitingFor);
        s.Tap(Key.J);
        var keys = gm.Require(gm.saveDataManager).saveData.gameSettings.keys;
        Assert.Equal(Key.J, keys[GameAction.MoveLeft]);

        ButtonNamed(panel.Transform, "Defaults").Press();
        Assert.True(keys.IsDefault());
    }
}
