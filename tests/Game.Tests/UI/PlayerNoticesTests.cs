/*
 * Checks PlayerNotices, a static list of short timed notes, and PlayerNoticeView, which draws them
 * over the current scene. The list outlives scenes and tests, so it is cleared before and after
 * each test. Texts reads what is kept, and Drawn reads what reaches the screen from the UI's draw
 * commands. The two run in opposite orders: Texts goes from oldest to newest, Drawn from newest to
 * oldest.
 */
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Tests.Title;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Tests.UI;

/// <summary>The player's short notes: what is kept, how long, in which language, and that they never get in the way.</summary>
public sealed class PlayerNoticesTests : IDisposable
{
    private readonly TitleFixture f = new();

    public PlayerNoticesTests() => PlayerNotices.Clear();

    public void Dispose()
    {
        PlayerNotices.Clear();
        f.Dispose();
    }

    /// <summary>
    /// Reads the Japanese text, which is also where a note shown with a single text ends up.
    /// </summary>
    private static string[] Texts() => PlayerNotices.Active.Select(n => n.Japanese).ToArray();

    /// <summary>The texts the notice view draws this frame, the strip nearest its edge (the newest) first.</summary>
    private string[] Drawn()
    {
        var ui = UISystem.Of(f.Host.World);
        // Brings the draw commands up to date with the last step before they are read.
        ui.Refresh();
        var view = f.Host.World.Find<PlayerNoticeView>();
        Assert.NotNull(view);
        var drawn = new List<(float Y, string Text)>();
        // A note's text sits two levels below the view, inside its strip. Another layer between
        // them would make this filter find nothing.
        foreach (var cmd in ui.Commands)
            if (cmd.Source is UIText t && t.Text.Length > 0 && t.GameObject.Transform.Parent?.Parent == view.GameObject.Transform)
                drawn.Add((cmd.Rect.Y, t.Text));
        // Y grows downwards, so in a stack from the top the smallest Y is nearest the edge, and
        // from the bottom the largest.
        var nearestFirst = view.StackedFrom == PlayerNoticeView.Edge.Top ? drawn.OrderBy(d => d.Y) : drawn.OrderByDescending(d => d.Y);
        // One text can lead to several draw commands; they count as one entry.
        return nearestFirst.Select(d => d.Text).Distinct().ToArray();
    }

    [Fact]
    public void At_most_three_are_kept_the_oldest_dropped_and_a_repeat_is_not_doubled()
    {
        foreach (var s in new[] { "a", "b", "c", "d" }) PlayerNotices.Show(s);
        Assert.Equal(new[] { "b", "c", "d" }, Texts());

        PlayerNotices.Show("c");   // again while shown: one copy, now the newest
        Assert.Equal(new[] { "b", "d", "c" }, Texts());

        // The first call pushes out b, the oldest. The second finds its text already kept, so
        // nothing more is dropped.
        PlayerNotices.Show("保存できません", "Could not save");
        PlayerNotices.Show("保存できません", "Could not save");
        Assert.Equal(new[] { "d", "c", "保存できません" }, Texts());

        PlayerNotices.Show("", null);   // nothing to say
        Assert.Equal(3, PlayerNotices.Active.Count);
    }

    [Fact]
    public void Notes_run_on_real_time_so_they_fade_while_the_game_is_paused_and_survive_a_scene_change()
    {
        f.Open();
        PlayerNotices.Show("short", 1f);
        PlayerNotices.Show("long", 3f);
        f.Host.World.Time.TimeScale = 0f;
        f.Host.StepSeconds(0.5f);
        Assert.Equal(new[] { "long", "short" }, Drawn());

        f.Host.LoadScene(GameScenes.Title);   // a new scene with its own view keeps the process's notes
        f.Host.Step();
        // Set again after the load, so the new scene too is at a standstill while the notes run
        // on.
        f.Host.World.Time.TimeScale = 0f;
        // With the 0.5 s before, about 1.2 s have passed: more than the 1 s of the short note,
        // less than the 3 s of the long one. The 2 s further down end that one as well.
        f.Host.StepSeconds(0.7f);
        Assert.Equal(new[] { "long" }, Texts());
        Assert.Equal(new[] { "long" }, Drawn());

        f.Host.StepSeconds(2f);
        Assert.Empty(PlayerNotices.Active);
        Assert.Empty(Drawn());
    }

    [Fact]
    public void The_language_is_picked_when_drawn_and_the_newest_sits_nearest_the_edge()
    {
        f.Open();
        PlayerNotices.Show("保存に失敗しました", "Saving failed");
        PlayerNotices.Show("/tmp/shot.png");
        f.Host.Step();
        Assert.Equal(new[] { "/tmp/shot.png", "保存に失敗しました" }, Drawn());

        // No note is shown again after the switch, so the changed text proves that the language is
        // read when drawing. The path has no English version and stays as it is.
        f.Save.gameSettings.language = Language.English;
        f.Host.Step();
        Assert.Equal(new[] { "/tmp/shot.png", "Saving failed" }, Drawn());
    }

    [Fact]
    public void The_strips_draw_over_the_menus_and_a_press_on_them_reaches_the_button_below()
    {
        f.Open();
        f.Settle();
        // A button created after the view, right under the strip nearest the edge (the title's view stacks from the top).
        Assert.Equal(PlayerNoticeView.Edge.Top, f.Host.World.Find<PlayerNoticeView>().StackedFrom);
        var root = new GameObject("Late Panel");
        root.AddComponent<UIRect>().Stretch();
        var go = root.CreateChild("Under");
        // Takes the position and size of the strip nearest the edge, so the note covers the
        // button.
        go.AddComponent<UIRect>().Place(UIAnchor.Top, new Vector2(0f, PlayerNoticeView.TopMargin),
            new Vector2(PlayerNoticeView.StripWidth, PlayerNoticeView.StripHeight), UIAnchor.Top);
        go.AddComponent<UIImage>();
        int clicks = 0;
        go.AddComponent<UIButton>().AddListener(() => clicks++);
        PlayerNotices.Show("note");
        f.Host.Step();

        var ui = UISystem.Of(f.Host.World);
        ui.Refresh();
        var commands = ui.Commands.ToArray();
        int noteAt = Array.FindIndex(commands, c => c.Source is UIText t && t.Text == "note");
        int buttonAt = Array.FindIndex(commands, c => c.Source?.GameObject == go);
        // Later commands draw on top. FindIndex gives -1 for a button that was not drawn, which
        // the second condition rules out.
        Assert.True(noteAt > buttonAt && buttonAt >= 0, $"note drawn at {noteAt}, the button at {buttonAt}");

        var r = go.RequireComponent<UIRect>().LayoutRect;
        var strip = f.Host.World.Objects.Single(o => o.Name == "Notice 0" && o.ActiveInHierarchy).RequireComponent<UIRect>().LayoutRect;
        // Without this overlap the click below would prove nothing about presses passing through a
        // note.
        Assert.True(strip.Overlaps(r), $"the note at {strip} does not cover the button at {r}");
        var input = f.Host.World.Input;
        // The layout rectangle is in UI units while the pointer is in screen units, so the
        // button's centre is converted first.
        input.PointerPosition = ui.Mapping.ToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        input.PrimaryButton = true;
        f.Host.Step();
        input.PrimaryButton = false;
        f.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Showing_notes_allocates_nothing_per_frame()
    {
        var host = new Mirrowisp.Platform.Hosting.HeadlessHost();
        PlayerNoticeView.Build();
        // Sixty seconds outlast all the frames stepped here, so both notes are up throughout the
        // measurement; the last check confirms it.
        PlayerNotices.Show("保存できません: ディスクの空きがありません\n/data/Mirrowisp", "Could not save: the disk is full\n/data/Mirrowisp", 60f);
        PlayerNotices.Show("/data/Mirrowisp/shot.png", 60f);
        var ui = UISystem.Of(host.World);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) { host.Step(); ui.Refresh(); }
        }
        // Layout and compilation happen in these unmeasured frames, so the 240 that follow show
        // only the steady cost.
        Frames(120);
        Assert.Equal(0, ThreadAllocations.During(() => Frames(240)));
        Assert.Equal(2, PlayerNotices.Active.Count);
    }
}
