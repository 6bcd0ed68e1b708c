/*
 * Pairs sprites from the art library with hand-written Japanese and English texts, building a new
 * array on each call. GameTexts.Characters reads both texts of each tip to collect the font's
 * characters, so a tip added here brings its characters along.
 */
using Mirrowisp.Game.UI;

namespace Mirrowisp.Game.Content;

/// <summary>The illustrated tips of the tips panels, in both languages.</summary>
public static class PlayTips
{
    public static PlayTipsUI.PlayTip[] All(GameContent content)
    {
        var art = content.Art;
        // Shared by the drag tip and the pad tip; an art library with no characters would throw
        // here.
        var hero = art.Characters[0].InGame;
        // The texts are plain literals: half speed, a boss every 30 levels, grade A and the key
        // names are not read from the game's rules, so a change to those must be repeated here in
        // both languages.
        return new[]
        {
            Tip(hero,
                "画面のどこでもドラッグすると、\nその分だけ忍者が動きます。\n指に飛びつくことはありません。",
                "Drag anywhere on the screen:\nthe ninja moves by as much as you drag.\nIt never jumps to your finger."),
            Tip(art.Shuriken1,
                "押している間、すべての武器を自動で撃ちます。\nキーボードでは矢印キーかWASDで移動、\nスペースで攻撃。",
                "Hold to fire every weapon at once.\nOn a keyboard, move with the arrow keys\nor WASD and hold Space to fire."),
            Tip(art.FocusRing,
                "Shift（パッドはLボタン）を押している間は\n半分の速さで動き、\n当たり判定が輪で示されます。",
                "Hold Shift (the pad's left shoulder)\nto move at half speed; a ring shows\nthe one point that can be hit."),
            Tip(hero,
                "パッド：スティックか十字キーで移動、\nAで攻撃、Startでポーズ、Bで戻る。\nキーは設定の「キー設定」で変更。\nF11で全画面、F12でスクリーンショット。",
                "Pad: stick or d-pad moves, A fires,\nStart pauses, B goes back.\nChange keys in SETTINGS > KEYS.\nF11 fullscreen, F12 screenshot."),
            Tip(art.ItemBoxes[0],
                "箱を取ると武器のレベルが上がります。\n紫の箱はオプションを呼びます。",
                "Catch boxes to raise a weapon's level.\nThe option box calls a companion\nthat follows your path."),
            Tip(art.CoinFrames[0],
                "倒した敵はコインを落とします。\n近づくと吸い寄せられます。\nコインで新しい忍者を雇えます。",
                "Defeated enemies drop coins;\ncome close and they fly to you.\nSpend them on new ninja."),
            Tip(art.Type1,
                "一発でも当たれば終わりです。\n当たり判定は体の中心の小さな点だけ。\n弾の隙間をすり抜けましょう。",
                "A single hit ends the run.\nOnly a small point at your centre can be hit:\nslip through the gaps."),
            Tip(art.Bosses[0].Body,
                "30レベルごとに大将が現れます。\n評価A以上でクリアすると\n次のステージが開きます。",
                "Every 30 levels a boss appears.\nFinish a stage with grade A or better\nto open the next stage."),
        };
    }

    /// <summary>
    /// Japanese comes first, then English; both are strings, so swapped arguments would still
    /// compile and put each text in the other language's field.
    /// </summary>
    private static PlayTipsUI.PlayTip Tip(Platform.Rendering.Sprite image, string jp, string en) =>
        new() { image = image, tip = jp, tip_english = en };
}
