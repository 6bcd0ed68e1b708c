using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Tests;

/// <summary>The game's background writer, for tests that look at files (or at answers) right after the game queued them.</summary>
internal static class Writes
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Waits for every write queued so far, then runs what they reported back to <paramref name="world"/>, as its next frame would.</summary>
    public static void Settle(World world)
    {
        Drain();
        world.RunPosted();
    }

    /// <summary>Waits for every write queued so far (before a test removes the folder they write into).</summary>
    public static void Drain() =>
        Assert.True(BackgroundWriter.Shared.WaitUntilWritten(Patience), $"the background writer still had {BackgroundWriter.Shared.Pending} write(s) after {Patience.TotalSeconds:0} s");
}
