namespace Mirrowisp.Platform.Core;

/// <summary>The local time of day (hour, minute, second).</summary>
public readonly record struct TimeOfDay(int Hour, int Minute, int Second)
{
    public int SecondOfDay => Hour * 3600 + Minute * 60 + Second;
}

/// <summary>The device's local clock; tests replace <see cref="Source"/>.</summary>
public static class LocalClock
{
    public static Func<DateTime> Source { get; set; } = () => DateTime.Now;

    public static TimeOfDay Now
    {
        get { var t = Source(); return new TimeOfDay(t.Hour, t.Minute, t.Second); }
    }
}

/// <summary>Application services: the persistent data folder, opening addresses, the platform name.</summary>
public static class Application
{
    private static string? persistentDataPath;

    /// <summary>Name of the folder under the user's data folder; set once by the program.</summary>
    public static string ProductName { get; set; } = "App";

    /// <summary>The folder for save files: $XDG_DATA_HOME (or ~/.local/share) on Linux, the usual place elsewhere.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultDataFolder(ProductName);
        set => persistentDataPath = value;
    }

    public static string DefaultDataFolder(string product)
    {
        string? root;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        else
        {
            root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, product);
    }

    private static string? cachePath;

    /// <summary>
    /// The folder for files the program can rebuild (generated content): $XDG_CACHE_HOME (or ~/.cache) on Linux,
    /// the usual place elsewhere, under the product's name.
    /// </summary>
    public static string CachePath
    {
        get => cachePath ??= DefaultCacheFolder(ProductName);
        set => cachePath = value;
    }

    public static string DefaultCacheFolder(string product)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), product, "Cache");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", product);
        string? root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root)) root = Path.Combine(home, ".cache");
        return Path.Combine(root, product);
    }

    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    /// <summary>Opens a web or store address; the host decides how (none in headless runs).</summary>
    public static Action<string> UrlOpener { get; set; } = url => Log.Info($"open {url}");

    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"refusing to open '{url}': only http and https addresses are opened");
            return;
        }
        UrlOpener?.Invoke(uri.AbsoluteUri);
    }

    /// <summary>The host's clipboard; null where there is none (headless runs).</summary>
    public static IClipboard? Clipboard { get; set; }

    /// <summary>
    /// Raised by the host once when the window is about to close (its close button, or <see cref="Quit"/>), while the
    /// scene still runs, so what the player changed since the last save can be kept.
    /// </summary>
    public static event Action? Closing;

    /// <summary>
    /// Called by the host; a failing listener is logged and the others still run. Then waits for the background
    /// writer, so what the game (and the listeners) queued for the disk lands before the process ends; a disk that
    /// does not answer is given up on after <see cref="BackgroundWriter.ExitWait"/>, with a line in the log.
    /// </summary>
    public static void RaiseClosing()
    {
        var listeners = Closing;
        if (listeners != null)
        {
            foreach (Action listener in listeners.GetInvocationList())
            {
                try { listener(); }
                catch (Exception e) { Log.Error($"while closing: {e}"); }
            }
        }
        BackgroundWriter.Shared.Finish(BackgroundWriter.ExitWait);
    }

    /// <summary>Set by the host; asks it to close the window and end the loop.</summary>
    public static Action? QuitRequested { get; set; }
    public static void Quit() => QuitRequested?.Invoke();
}
