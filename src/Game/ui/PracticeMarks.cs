using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>
/// What tells a practice run apart on the main scene's screens: a badge in the HUD's top bar while playing, and on the
/// result a note that the run earned and counted nothing (in place of the video bonus, which a practice run does not
/// offer). Both stay hidden in an ordinary run.
/// </summary>
public sealed class PracticeMarks : Component
{
    public static readonly (string jp, string en) Badge = ("練習", "PRACTICE");
    public static readonly (string jp, string en) ResultNoteText =
        ("練習のため、コイン・記録・ランキングは\n変わりません", "PRACTICE RUN: no coins, statistics,\nrecords or ranking");

    // Designer settings; both must be given (see Build).
    public GameObject? playingBadge;
    public GameObject? resultNote;

    protected override void Start()
    {
        bool practice = GameManager.Of(this).IsPractice;
        this.Require(playingBadge).SetActive(practice);
        this.Require(resultNote).SetActive(practice);
    }

    /// <summary>For a new run in the same scene: the marks follow the new run (which may be practice or not) before the next frame.</summary>
    public void ResetForRun() => StartAgain();

    /// <summary>Adds the badge to the playing panel and the note to the result panel.</summary>
    public static PracticeMarks Build(GameObject hub, UIManager ui)
    {
        var marks = hub.AddComponent<PracticeMarks>();

        // In the top bar, right of the level and left of the coins.
        var badge = ui.Require(ui.panel_Playing).CreateChild("Practice Badge");
        badge.AddComponent<UIRect>().Place(UIAnchor.TopLeft, new Vector2(330, 84), new Vector2(300, 52));
        badge.AddComponent<UIImage>().Color = UiKit.Lacquer;
        var edge = badge.AddComponent<UIShadow>();
        edge.Style = ShadowStyle.Outline;
        edge.EffectColor = UiKit.Gold.WithAlpha(0.9f);
        edge.EffectDistance = new Vector2(3f, 3f);
        UiKit.Caption(badge, "Label", Badge.jp, Badge.en, UIAnchor.Center, Vector2.Zero, new Vector2(300, 52), 38, TextAlignment.MiddleCenter, UiKit.Ink)
            .BlocksPointer = false;
        marks.playingBadge = badge;

        // Where the video bonus would be offered.
        var note = UiKit.Caption(ui.Require(ui.panel_Result), "Practice Note", ResultNoteText.jp, ResultNoteText.en, UIAnchor.Top, new Vector2(0, 1120), new Vector2(980, 160), 46,
            TextAlignment.MiddleCenter, UiKit.Gold);
        note.LineSpacing = 1.25f;
        marks.resultNote = note.GameObject;
        return marks;
    }
}
