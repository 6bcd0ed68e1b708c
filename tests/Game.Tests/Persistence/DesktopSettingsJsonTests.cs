/*
 * Checks how the optional window and key settings travel through the JSON save format, and the
 * rules of KeyBindings itself. The theories splice broken or extra text into a default record
 * through ReadWith, then compare the number of faults and the values that survive. The remaining
 * facts make a full round trip, read a record without these settings, and rebind keys purely in
 * memory.
 */
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Tests.Persistence;

/// <summary>The window and key settings inside "gameSettings": optional, read safely, written only when used.</summary>
public class DesktopSettingsJsonTests
{
    /// <summary>
    /// Inserts the extra members straight after "language":0, which works only because a default
    /// record ends its settings there and writes neither window nor keys. If the default text ended
    /// differently, Replace would change nothing and the extras would never reach the reader.
    /// </summary>
    private static SaveData ReadWith(string extraSettings, List<string> faults) =>
        SaveDataJson.Read(SaveDataJson.WriteText(new SaveData()).Replace("\"language\":0}", "\"language\":0," + extraSettings + "}"), faults);

    [Fact]
    public void Changed_window_and_keys_are_written_and_read_back()
    {
        var d = new SaveData();
        d.gameSettings.window = new WindowSettings { x = -30, y = 40, width = 700, height = 1200, fullscreen = true };
        Assert.True(d.gameSettings.keys.TryBind(GameAction.Fire, Key.Z, out _));
        Assert.True(d.gameSettings.keys.TryBind(GameAction.Focus, Key.X, out _));
        var faults = new List<string>();
        var back = SaveDataJson.Read(SaveDataJson.Write(d), faults);
        Assert.Empty(faults);
        Assert.True(back.gameSettings.window.SameAs(d.gameSettings.window));
        Assert.Equal(Key.Z, back.gameSettings.keys[GameAction.Fire]);
        Assert.Equal(Key.X, back.gameSettings.keys[GameAction.Focus]);
        Assert.Equal(Key.F12, back.gameSettings.keys[GameAction.Screenshot]);
        // Bindings are written for untouched actions too: moveLeft was not rebound above, yet it
        // opens the keys object.
        Assert.Contains("\"keys\":{\"moveLeft\":\"Left\"", SaveDataJson.WriteText(d));
    }

    [Fact]
    public void A_file_from_before_these_settings_reads_without_faults_and_gets_the_defaults()
    {
        var faults = new List<string>();
        var back = SaveDataJson.Read(SaveDataJson.WriteText(new SaveData()), faults);
        Assert.Empty(faults);
        Assert.True(back.gameSettings.keys.IsDefault());
        Assert.Equal(0, back.gameSettings.window.width);
    }

    /// <summary>
    /// Each row gives the spliced text, the fault count and the keys expected for Fire and Focus.
    /// "A, B" and "3" matter because Enum.TryParse accepts lists and digits, so a reader leaning on
    /// it alone would take them as keys.
    /// </summary>
    [Theory]
    // Unknown actions and members are ignored without a fault.
    [InlineData("\"keys\":{\"fire\":\"Z\",\"bomb\":\"X\",\"future\":{\"a\":[1]}}", 0, Key.Z, Key.LeftShift)]
    // A name that is no key, a number, a list: that action keeps its default.
    [InlineData("\"keys\":{\"fire\":\"Banana\",\"focus\":\"X\"}", 1, Key.Space, Key.X)]
    [InlineData("\"keys\":{\"fire\":32,\"focus\":\"X\"}", 1, Key.Space, Key.X)]
    [InlineData("\"keys\":{\"fire\":\"A, B\"}", 1, Key.Space, Key.LeftShift)]
    [InlineData("\"keys\":{\"fire\":\"3\"}", 1, Key.Space, Key.LeftShift)]
    // Two actions on one key cannot both work: every key goes back to its default.
    [InlineData("\"keys\":{\"fire\":\"X\",\"focus\":\"X\"}", 1, Key.Space, Key.LeftShift)]
    [InlineData("\"keys\":\"Z\"", 1, Key.Space, Key.LeftShift)]
    public void Key_settings_that_cannot_be_used_fall_back_to_defaults_with_a_note(string extra, int faultCount, Key fire, Key focus)
    {
        var faults = new List<string>();
        var back = ReadWith(extra, faults);
        Assert.Equal(faultCount, faults.Count);
        Assert.Equal(fire, back.gameSettings.keys[GameAction.Fire]);
        Assert.Equal(focus, back.gameSettings.keys[GameAction.Focus]);
        Assert.Equal(0.5f, back.gameSettings.bgmVolume);   // nothing else of the record is touched
    }

    /// <summary>
    /// Width falls back to 0 when it is no number, while 1e12 is clamped to int.MaxValue; both
    /// count as one fault. The unknown member costs none.
    /// </summary>
    [Theory]
    [InlineData("\"window\":{\"x\":1,\"y\":2,\"width\":\"wide\",\"height\":900}", 1, 0)]
    [InlineData("\"window\":[1,2]", 1, 0)]
    [InlineData("\"window\":{\"x\":1,\"y\":2,\"width\":1e12,\"height\":900}", 1, int.MaxValue)]
    [InlineData("\"window\":{\"x\":1,\"y\":2,\"width\":600,\"height\":900,\"extra\":true}", 0, 600)]
    public void Window_settings_are_taken_as_far_as_they_can_be(string extra, int faultCount, int width)
    {
        var faults = new List<string>();
        var back = ReadWith(extra, faults);
        Assert.Equal(faultCount, faults.Count);
        Assert.Equal(width, back.gameSettings.window.width);
    }

    [Fact]
    public void A_binding_to_a_taken_key_is_refused_and_names_the_action_that_has_it()
    {
        var keys = new KeyBindings();
        Assert.False(keys.TryBind(GameAction.Fire, Key.Escape, out var takenBy));
        Assert.Equal(GameAction.Pause, takenBy);
        // The refusal must leave the old binding in place, so Fire still answers to Space.
        Assert.Equal(Key.Space, keys[GameAction.Fire]);
        Assert.True(keys.TryBind(GameAction.Fire, Key.Space, out _));   // its own key again is no clash
        Assert.True(keys.TryBind(GameAction.Fire, Key.Z, out _));
        keys.RestoreDefaults();
        Assert.True(keys.IsDefault());
    }
}
