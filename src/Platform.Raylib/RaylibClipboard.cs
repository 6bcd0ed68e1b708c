using Mirrowisp.Platform.Core;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>The window system's clipboard through the window library.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    /// <summary>Texts longer than this are refused rather than handed to the native side.</summary>
    public const int MaximumLength = 64 * 1024;

    public bool TrySetText(string text)
    {
        if (text == null || text.Length > MaximumLength) return false;
        // A NUL would end the native string early; the text is ours, but keep the call safe for any caller.
        string safe = text.Replace("\0", string.Empty);
        try
        {
            Raylib.SetClipboardText(safe);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning($"clipboard: {e.Message}");
            return false;
        }
    }

    public string? GetText()
    {
        try { return Raylib.GetClipboardText_(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException) { return null; }
    }
}
