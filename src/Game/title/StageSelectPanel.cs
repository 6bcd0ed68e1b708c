/*
 * Builds the stage select with both of its states at once: an unlocked group with records and a
 * locked group with the unlocking hint. The widgets are handed over as a StageSelectUI, whose
 * UpdateUI fills the texts and shows the group and button that fit the chosen stage. ListButton
 * makes each picture button of the row, and a press passes its stage index to the TitleManager.
 */
using System.Numerics;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>
/// The stage select: a picture button per stage with its difficulty, the chosen stage's name and records, or
/// its seal and how to break it, then on to the character select.
/// </summary>
internal static class StageSelectPanel
{
    public static GameObject Build(GameObject canvas, ArtLibrary art, TitleManager tm, TitleUIManager ui)
    {
        var p = UiKit.Panel(canvas, "Stage Select", Card);
        Heading(p, "ステージ選択", "SELECT STAGE");
        // Between one and three stages. The lower bound keeps buttons[0] valid for the key setup
        // below even with no backdrops; that button then has no picture.
        int stages = Math.Min(3, Math.Max(1, art.Backdrops.Length));
        var buttons = new CharacterSelectUI.Parts[stages];
        for (int i = 0; i < stages; i++)
        {
            // The listener needs its own copy: captured directly, i would read as the final count
            // in every button.
            int stage = i;
            // Centres fall at W / 2 - 330, W / 2 and W / 2 + 330, so tiles 290 wide stand 40
            // apart. The row is centred only with three stages.
            float cx = W / 2 + (i - 1) * 330f;
            var tile = i < art.Backdrops.Length ? art.Backdrops[i].Tile : null;
            var b = ListButton(p, "Stage " + (i + 1), tile, cx, 440f, new Vector2(290f, 440f), new Vector2(250f, 400f), () =>
            {
                // Focus also presses these buttons, so choosing the current stage again stays
                // silent. The comparison has to come before the selection, while the previous
                // choice can still be read.
                if ((int)GameManager.difficulty != stage) tm.PlaySound(tm.clickSound);
                tm.SelectDifficulty(stage);
            });
            b.Picture.PreserveAspect = false;
            var number = Label(b.Ui.GameObject, "Number", (i + 1).ToString(), 145f, 370f, 260f, 110f, 96f, color: UiKit.Ink);
            // The number lies over the tile and would otherwise catch presses meant for the
            // button.
            number.BlocksPointer = false;
            buttons[i] = b;
            // The stage is also the difficulty.
            var (jp, en) = i switch { 0 => ("ノーマル", "NORMAL"), 1 => ("ハード", "HARD"), _ => ("ヘル", "HELL") };
            Caption(p, "Difficulty " + (i + 1), jp, en, cx, 700f, 300f, 60f, 40f, color: Dim);
        }

        // Sized for the longest English name, "STAGE 2 - Momiji (Autumn Leaves)".
        var stageName = Label(p, "Stage Name", "", W / 2, 810f, 1040f, 110f, 58f, color: UiKit.Gold);

        var unlocked = UiKit.Panel(p, "Unlocked");
        Caption(unlocked, "Labels", "ハイスコア\n最高レベル\n評価", "HIGH SCORE\nBEST LEVEL\nGRADE",
            290f, 1040f, 460f, 300f, 54f, TextAlignment.MiddleRight, Dim).LineSpacing = 1.6f;
        // Three lines in the order of the labels on the left. Both texts share size, height and
        // line spacing so the rows line up; a new row must be added here, in the labels and in
        // UpdateUI.
        var stats = Label(unlocked, "Stats", "0\n0\n-", 800f, 1040f, 400f, 300f, 54f, TextAlignment.MiddleLeft, UiKit.Gold);
        stats.LineSpacing = 1.6f;

        var locked = UiKit.Panel(p, "Locked");
        Caption(locked, "Sealed", "封印中", "SEALED", W / 2, 950f, 800f, 90f, 64f, color: Color.FromHex(0xff7a6b));
        var hint = Label(locked, "Hint", "", W / 2, 1090f, 1000f, 170f, 56f);

        var start = Button(p, "Choose Ninja", new Words("忍を選ぶ", "CHOOSE NINJA"), new Box(W / 2, 1400f, 640f, 160f), tm.OpenCharacterSelect, ButtonLook.Primary(64f));
        // Occupies the same box as the start button; UpdateUI activates one and hides the other.
        var lockedButton = Inert(Button(p, "Locked", new Words("未開放", "LOCKED"), new Box(W / 2, 1400f, 640f, 160f), null, ButtonLook.Muted(64f)));

        var back = Back(p, tm.OpenMainManu);
        Keys(p, back, start, buttons[0].Button);
        ui.stageSelectUI = new StageSelectUI
        {
            panel_locked = locked, panel_unlocked = unlocked, stageSelectButtons = buttons, stageNameText = stageName,
            stageStatsText = stats, lockedText = hint, startButton = start, lockedButton = lockedButton,
        };
        return p;
    }

    /// <summary>A button of a list (stages): a frame with a picture on it.</summary>
    private static CharacterSelectUI.Parts ListButton(GameObject parent, string name, Sprite? picture, float cx, float cy, Vector2 size, Vector2 pictureSize, Action onClick)
    {
        var go = parent.CreateChild(name);
        At(go.AddComponent<UIRect>(), cx, cy).Size = size;
        var ui = go.AddComponent<CharacterSelectUI>();
        var frame = go.AddComponent<UIImage>();
        frame.Color = StageSelectUI.OtherFrame;
        var button = go.AddComponent<UIButton>();
        button.TargetGraphic = frame;
        button.PressOnFocus = true;   // stepping through the row shows each stage
        button.AddListener(onClick);
        // The position is relative to the tile, so half its size centres the picture. At 250 by
        // 400 in a 290 by 440 tile, 20 units of frame show on each side, which UpdateUI colours to
        // mark the chosen stage.
        var image = At(UiKit.Image(go, "Picture", picture, UIAnchor.TopLeft, Vector2.Zero, pictureSize), size.X / 2, size.Y / 2);
        (ui.frame, ui.button, ui.characterImage, ui.lockIcon) = (frame, button, image, UiKit.Lock(go, 120f));
        return ui.Checked();
    }
}
