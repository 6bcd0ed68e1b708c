using System.Text;
using Mirrowisp.Game.Enemies;
using Mirrowisp.Game.Services;
using Mirrowisp.Game.Title;
using Mirrowisp.Game.UI;

namespace Mirrowisp.Game.Content;

/// <summary>Every character the game's fixed texts use, so the font holds them from the start.</summary>
public static class GameTexts
{
    public static string Characters(GameContent content)
    {
        var sb = new StringBuilder();
        foreach (var tip in PlayTips.All(content)) sb.Append(tip.tip).Append(tip.tip_english);
        foreach (var text in content.Characters.Texts()) sb.Append(text);
        sb.Append(TitleScene.FontCharacters);
        sb.Append(Persistence.SaveNotes.Characters());
        sb.Append(ServiceScreens.FontCharacters);
        sb.Append(Replays.ReplayScreens.FontCharacters);
        sb.Append(MainHud.BossWarningHeader.jp);
        sb.Append(UI.PracticeMarks.Badge.jp).Append(UI.PracticeMarks.ResultNoteText.jp);
        sb.Append(Title.PracticePanel.FontCharacters);
        sb.Append(Title.AttractMode.Mark.jp).Append(Title.AttractMode.PressAnyKey.jp);
        sb.Append(UI.KeyBindingPanel.FontCharacters);
        foreach (var boss in Bosses.All(content.Art)) sb.Append(boss.JapaneseTitle).Append(boss.EnglishTitle);
        sb.Append("得点レベル一時停止再開設定遊び方やり直すメインメニュー結果ステージコイン評価所持動画でボーナスもう一度シェアランキング");
        sb.Append("終了ゲームを終了しますか？最初からやり直しますか？メインメニューに戻りますか？はいいえウェブページドラッグ感度");
        sb.Append("音量効果音タッチ感度日本語初期設定に戻す松風紅葉桔梗キャラクターを選択購入不足");
        return sb.ToString();
    }

    public const string SpareFontResource = "Mirrowisp.UiFont.ttf";

    /// <summary>The copy of the UI font built into the program (the file beside it may be lost or damaged); none in a build without it.</summary>
    public static byte[]? SpareFont()
    {
        using var stream = typeof(GameTexts).Assembly.GetManifestResourceStream(SpareFontResource);
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
