using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Player;

/// <summary>
/// The player's keys and pad buttons for each action. The bound key of an action always works; the usual second
/// keys (WASD for moving, P for pause, right Shift for focus) work too as long as no action is bound to them.
/// The pad's buttons are fixed: A fires, the left shoulder focuses, Start pauses.
/// </summary>
public static class PlayerKeys
{
    private static readonly Key?[] SecondKeys = { Key.A, Key.D, Key.W, Key.S, null, Key.RightShift, Key.P, null };
    private static readonly PadButton?[] PadButtons = { null, null, null, null, PadButton.South, PadButton.LeftShoulder, PadButton.Start, null };

    private static KeyBindings bindings = new();
    private static readonly Key?[] seconds = (Key?[])SecondKeys.Clone();

    /// <summary>The bindings in use; <see cref="Use"/> changes them.</summary>
    public static KeyBindings Bindings => bindings;

    /// <summary>Takes <paramref name="keys"/> (a copy) as the bindings and gives the movement axes their keys.</summary>
    public static void Use(KeyBindings? keys, InputState? input)
    {
        bindings = (keys ?? new KeyBindings()).Copy();
        for (int i = 0; i < SecondKeys.Length; i++)
            seconds[i] = SecondKeys[i] is { } k && bindings.ActionOf(k) == null ? k : null;
        // Without a world's input only the bindings change (a replay check resets them between runs).
        input?.SetAxisKeys("Horizontal", KeysOf(GameAction.MoveLeft), KeysOf(GameAction.MoveRight));
        input?.SetAxisKeys("Vertical", KeysOf(GameAction.MoveDown), KeysOf(GameAction.MoveUp));
    }

    /// <summary>The keys that do <paramref name="action"/>: the bound one, then the second key when it is free.</summary>
    public static Key[] KeysOf(GameAction action) =>
        seconds[(int)action] is { } second ? new[] { bindings[action], second } : new[] { bindings[action] };

    /// <summary>The pad button of <paramref name="action"/>, if it has one.</summary>
    public static PadButton? PadButtonOf(GameAction action) => PadButtons[(int)action];

    public static bool IsHeld(InputState input, GameAction action)
    {
        int a = (int)action;
        return input.IsHeld(bindings[action])
            || (seconds[a] is { } second && input.IsHeld(second))
            || (PadButtons[a] is { } pad && input.IsPadHeld(pad));
    }

    public static bool WasPressed(InputState input, GameAction action)
    {
        int a = (int)action;
        return input.WasPressed(bindings[action])
            || (seconds[a] is { } second && input.WasPressed(second))
            || (PadButtons[a] is { } pad && input.WasPadPressed(pad));
    }
}
