namespace Mirrowisp.Platform.Display;

/// <summary>
/// The capture of a run without a window: there is no frame to write, so requests wait until a test completes them
/// with <see cref="CompleteAll"/>; what was asked for stays readable in <see cref="Requests"/>.
/// </summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    private readonly List<(string path, Action<bool>? completed)> pending = new();

    /// <summary>Every path asked for, in order.</summary>
    public List<string> Requests { get; } = new();
    public int PendingCount => pending.Count;

    public void Capture(string path, Action<bool>? completed = null, bool replaceExisting = false)
    {
        Requests.Add(path);
        pending.Add((path, completed));
    }

    /// <summary>Reports every waiting request as written (<paramref name="written"/> true) or failed.</summary>
    public void CompleteAll(bool written)
    {
        var waiting = pending.ToArray();
        pending.Clear();
        foreach (var (_, completed) in waiting) completed?.Invoke(written);
    }
}
