using System.Reflection;

namespace Mirrowisp.Game.Core;

/// <summary>Values fixed when the game is built (MSBuild properties written into the assembly's metadata).</summary>
public static class BuildSettings
{
    /// <summary>The game's version; raise it with every change to how the game plays, so older replays are told apart.</summary>
    public const string GameVersion = "1.0";

    public const string FallbackProjectPageUrl = "https://mirrowisp.example/";

    /// <summary>The game's own web page: the build's ProjectPageUrl property when it is an http(s) address, else the fallback.</summary>
    public static string ProjectPageUrl { get; } = WebAddress("ProjectPageUrl", FallbackProjectPageUrl);

    /// <summary>The game's id with the rewarded-video service; the desktop's own reel takes any.</summary>
    public const string AdsGameId = "3795461";

    /// <summary>The game's page in the iPhone store (the build's IOSStoreUrl property); empty while it has none, and its line is left out of shared texts.</summary>
    public static string IOSStoreURL { get; } = WebAddress("IOSStoreUrl", string.Empty);
    /// <summary>The game's page in the Android store (the build's AndroidStoreUrl property); empty while it has none.</summary>
    public static string AndroidStoreURL { get; } = WebAddress("AndroidStoreUrl", string.Empty);

    private static string WebAddress(string key, string fallback)
    {
        var value = typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value;   // a build may leave the property out
        return Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri.AbsoluteUri : fallback;
    }
}
