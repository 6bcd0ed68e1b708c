using System.Globalization;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>
/// The desktop's share facility: keeps a dated copy of the picture in "Screenshots" of the data folder (never
/// over an earlier one), puts the texts on the clipboard and tells the player where both went.
/// </summary>
public sealed class LocalShareSheet : IShareSheet
{
    public const string FolderName = "Screenshots";

    /// <summary>Where the last share kept its picture, or null.</summary>
    public string? LastPicturePath { get; private set; }
    /// <summary>Whether the last share's texts reached the clipboard.</summary>
    public bool LastTextCopied { get; private set; }

    public void Share(string text, string secondText, string imagePath)
    {
        LastPicturePath = KeepPicture(imagePath);
        string clip = (text ?? string.Empty) + "\n" + (secondText ?? string.Empty);
        var clipboard = Application.Clipboard;
        LastTextCopied = clipboard != null && clipboard.TrySetText(clip);
        // Named from the data folder (App Info shows where that is): a whole path would not fit on the note.
        string? shown = LastPicturePath == null ? null : FolderName + "/" + Path.GetFileName(LastPicturePath);

        if (LastPicturePath != null && LastTextCopied)
            PlayerNotices.Show($"画像を {shown} に保存しました\n文章をクリップボードにコピーしました",
                $"Picture saved as {shown}\nThe text is on the clipboard");
        else if (LastPicturePath != null)
            PlayerNotices.Show($"画像を {shown} に保存しました\nクリップボードは使えませんでした",
                $"Picture saved as {shown}\nThe clipboard could not be used");
        else if (LastTextCopied)
            PlayerNotices.Show("画像を保存できませんでしたが、文章はクリップボードにコピーしました", "The picture could not be saved; the text is on the clipboard");
        else
            PlayerNotices.Show("画像を保存できず、クリップボードも使えませんでした", "The picture could not be saved and the clipboard could not be used");
    }

    /// <summary>Copies the picture to Screenshots/Mirrowisp-YYYYMMDD-HHMMSS.png ("-2", "-3"... when taken); null on failure (logged).</summary>
    public static string? KeepPicture(string imagePath)
    {
        byte[] picture;
        string folder = Path.Combine(Application.PersistentDataPath, FolderName);
        try { picture = File.ReadAllBytes(imagePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"could not read the picture {imagePath}: {e.Message}");
            return null;
        }
        string stem = Path.Combine(folder, "Mirrowisp-" + LocalClock.Source().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        for (int n = 1; n < 1000; n++)
        {
            string target = n == 1 ? stem + ".png" : $"{stem}-{n}.png";
            if (File.Exists(target)) continue;
            // Written beside and moved into place: a full disk leaves no half picture behind.
            return SaveFile.WriteAtomically(target, picture) ? target : null;
        }
        Log.Error($"could not keep a copy of {imagePath}: no free name in {folder}");
        return null;
    }
}
