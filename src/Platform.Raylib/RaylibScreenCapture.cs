using System.Collections.Concurrent;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Display;
using Mirrowisp.Platform.Rendering;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Screen capture of the window: the host hands it the back buffer once a frame is fully drawn; the pixels are
/// copied at once and encoded and written on a worker thread, so a screenshot costs the frame only the read-back.
/// Files are written beside their final name and moved into place, so a half-written PNG is never seen.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture, IDisposable
{
    private readonly record struct Request(string Path, Action<bool>? Completed, bool ReplaceExisting);

    private readonly List<Request> requested = new();
    // Finished captures with the failure to log, if any; logged and reported on the game's thread.
    private readonly ConcurrentQueue<(Action<bool>? completed, string? failure)> finished = new();
    private readonly List<Task> writing = new();

    public void Capture(string path, Action<bool>? completed = null, bool replaceExisting = false)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            finished.Enqueue((completed, "screenshot: no file name given"));
            return;
        }
        requested.Add(new Request(path, completed, replaceExisting));
    }

    /// <summary>True when a request waits for the next drawn frame.</summary>
    public bool HasRequest => requested.Count > 0;

    /// <summary>Called by the host with the whole frame in the back buffer, before it is shown.</summary>
    internal unsafe void TakeFrame()
    {
        if (requested.Count == 0) return;
        ImageData? image = null;
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            if (shot.Data != null && shot.Width > 0 && shot.Height > 0)
            {
                image = new ImageData(shot.Width, shot.Height);
                new ReadOnlySpan<byte>(shot.Data, shot.Width * shot.Height * 4).CopyTo(image.Rgba);
            }
        }
        finally { Raylib.UnloadImage(shot); }

        var batch = requested.ToArray();
        requested.Clear();
        if (image == null)
        {
            foreach (var r in batch) finished.Enqueue((r.Completed, "screenshot: the window's picture could not be read"));
            return;
        }
        // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
        var rgba = image.Rgba;
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;

        lock (writing)
        {
            writing.RemoveAll(t => t.IsCompleted);
            writing.Add(Task.Run(() =>
            {
                byte[] png;
                try { png = PngWriter.Encode(image); }
                catch (Exception e)
                {
                    foreach (var r in batch) finished.Enqueue((r.Completed, $"screenshot: could not encode the picture: {e.Message}"));
                    return;
                }
                foreach (var r in batch) finished.Enqueue((r.Completed, WriteFile(r.Path, png, r.ReplaceExisting)));
            }));
        }
    }

    /// <summary>Writes the PNG beside its name and moves it into place; null when done, else what went wrong.</summary>
    public static string? WriteFile(string path, ReadOnlySpan<byte> png, bool replaceExisting)
    {
        string? temporary = null;
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            if (!replaceExisting && File.Exists(full)) return $"screenshot: {full} exists; not overwriting it";
            temporary = full + "." + Environment.ProcessId + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, replaceExisting);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            if (temporary != null)
            {
                try { File.Delete(temporary); } catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException) { }
            }
            return $"screenshot to {path} failed: {e.Message}";
        }
    }

    /// <summary>Runs the completions of the captures finished since the last call, on the game's thread.</summary>
    internal void RunCompletions()
    {
        while (finished.TryDequeue(out var done))
        {
            if (done.failure != null) Log.Error(done.failure);
            try { done.completed?.Invoke(done.failure == null); }
            catch (Exception e) { Log.Error($"screenshot: a completion failed: {e}"); }
        }
    }

    /// <summary>Waits until every capture taken so far is on the disk, then runs the completions.</summary>
    public void Flush()
    {
        Task[] pending;
        lock (writing) pending = writing.ToArray();
        Task.WaitAll(pending);
        RunCompletions();
    }

    public void Dispose() => Flush();
}
