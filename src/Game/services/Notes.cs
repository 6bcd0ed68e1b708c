using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Services;

/// <summary>Short notes to the player from the services.</summary>
internal static class Notes
{
    public static void Tell(string japanese, string english) => Log.Info(english);
}
