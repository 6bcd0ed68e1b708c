/*
 * Checks the table that maps each game key to a Raylib window key, comparing its size with the Key
 * enum and spot-checking four entries.
 */
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.RaylibBackend;
using Raylib_cs;

namespace Mirrowisp.Game.Tests.Desktop;

public class WindowKeyTableTests
{
    [Fact]
    public void Every_key_of_the_game_has_its_own_window_key()
    {
        var all = Enum.GetValues<Key>();
        Assert.Equal(all.Length, RaylibKeys.All.Length);
        // Distinct catches two game keys sharing one window key, which the length check lets
        // through.
        Assert.Equal(all.Length, RaylibKeys.All.Distinct().Count());
        Assert.Equal(KeyboardKey.Zero, RaylibKeys.Of(Key.Digit0));
        Assert.Equal(KeyboardKey.KpEnter, RaylibKeys.Of(Key.KeypadEnter));
        Assert.Equal(KeyboardKey.F11, RaylibKeys.Of(Key.F11));
        Assert.Equal(KeyboardKey.LeftShift, RaylibKeys.Of(Key.LeftShift));
    }
}
