namespace Mirrowisp.Platform.Core;

/// <summary>The system clipboard of the host (text only).</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false where the host could not.</summary>
    bool TrySetText(string text);

    /// <summary>The clipboard's text, or null where there is none or it cannot be read.</summary>
    string? GetText();
}

/// <summary>A clipboard held in memory: for tests and tools without a desktop.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool TrySetText(string text)
    {
        Text = text;
        return true;
    }

    public string? GetText() => Text;
}
