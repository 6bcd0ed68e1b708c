using System.Numerics;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen; positions are screen pixels with the origin at the lower left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>
/// Keyboard keys by their place on a US layout. The first thirteen keep their old numbers; every other key a
/// player may bind follows.
/// </summary>
public enum Key
{
    Space, Left, Right, Up, Down, A, D, W, S, Escape, Enter, P, F12,
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    CapsLock, Pause,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter,
}

/// <summary>
/// Gamepad buttons by position (South is A on an Xbox pad, Cross on a PlayStation pad). The Stick entries are the
/// left stick pushed past half way, read like d-pad buttons so menus can step with either.
/// </summary>
public enum PadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Select, LeftStickPress, RightStickPress,
    StickUp, StickDown, StickLeft, StickRight,
}

/// <summary>What the host read this frame: touches, the primary pointer button, held keys and axes.</summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new(4);
    private static readonly int KeyCount = Enum.GetValues<Key>().Length, PadButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] pressedWithAlt = new bool[KeyCount];
    private readonly bool[] padHeld = new bool[PadButtonCount];
    private readonly bool[] padPressed = new bool[PadButtonCount];
    private bool primaryButtonLastFrame, padConnectedLastFrame;
    private Key[] leftKeys = { Key.Left, Key.A }, rightKeys = { Key.Right, Key.D };
    private Key[] downKeys = { Key.Down, Key.S }, upKeys = { Key.Up, Key.W };
    private Key? firstPressed;
    private bool altTapped;

    public IReadOnlyList<Touch> Touches => touches;
    public bool PrimaryButton { get; set; }
    /// <summary>Where the mouse or the first finger is, in screen pixels with the origin at the lower left.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>The primary button went down since the last frame.</summary>
    public bool PrimaryButtonDown => PrimaryButton && !primaryButtonLastFrame;
    /// <summary>The primary button was released since the last frame.</summary>
    public bool PrimaryButtonUp => !PrimaryButton && primaryButtonLastFrame;
    /// <summary>Analogue axes from a gamepad (−1..1), added to the keys' raw axes.</summary>
    public Vector2 PadAxes { get; set; }

    /// <summary>A gamepad is plugged in and read this frame.</summary>
    public bool PadConnected { get; private set; }
    /// <summary>The name the system gives the pad in use; empty without one.</summary>
    public string PadName { get; private set; } = string.Empty;
    /// <summary>The pad in use was unplugged since the last frame.</summary>
    public bool PadDisconnected => !PadConnected && padConnectedLastFrame;
    /// <summary>A pad was plugged in (or first seen) since the last frame.</summary>
    public bool PadJustConnected => PadConnected && !padConnectedLastFrame;

    /// <summary>The key that went down first in this frame, for a settings panel that waits for a key; null without one.</summary>
    public Key? FirstKeyPressed => firstPressed;

    public void SetTouches(IEnumerable<Touch> current) { touches.Clear(); touches.AddRange(current); }
    public void ClearTouches() => touches.Clear();
    public void AddTouch(Touch t) => touches.Add(t);

    /// <summary>
    /// A key's state this frame. A key that goes down while Alt is held is a shortcut (Alt+Enter), not a press of
    /// its own: menus must not take the Enter of Alt+Enter. Hosts set the Alt keys before the others.
    /// </summary>
    public void SetKey(Key k, bool down)
    {
        if (down && !held[(int)k])
        {
            bool alt = k == Key.LeftAlt || k == Key.RightAlt;
            if (!alt && (held[(int)Key.LeftAlt] || held[(int)Key.RightAlt] || altTapped))
                pressedWithAlt[(int)k] = true;
            else
            {
                pressed[(int)k] = true;
                firstPressed ??= k;
            }
        }
        held[(int)k] = down;
    }

    /// <summary>
    /// A press that went down and up again before this frame read the keys (a quick tap on a slow frame): it counts
    /// as a press, though the key is no longer held.
    /// </summary>
    public void TapKey(Key k)
    {
        if (held[(int)k] || pressed[(int)k] || pressedWithAlt[(int)k]) return;   // already seen going down
        SetKey(k, true);
        held[(int)k] = false;
        // Taps come in the order they were made: a tapped Alt makes the taps after it shortcuts (Alt+Enter).
        if (k == Key.LeftAlt || k == Key.RightAlt) altTapped = true;
    }

    public bool IsHeld(Key k) => held[(int)k];
    public bool WasPressed(Key k) => pressed[(int)k];
    /// <summary>The key went down this frame while Alt was held.</summary>
    public bool WasPressedWithAlt(Key k) => pressedWithAlt[(int)k];

    /// <summary>Forgets this frame's press of a key, so what handled it (a menu) keeps it from the game behind.</summary>
    public void Consume(Key k) => pressed[(int)k] = false;

    /// <summary>Forgets this frame's press of a pad button.</summary>
    public void ConsumePad(PadButton b) => padPressed[(int)b] = false;

    /// <summary>Whether a pad is in use this frame and its name; without one every pad button is released.</summary>
    public void SetPadConnected(bool connected, string? name = null)
    {
        PadConnected = connected;
        PadName = connected ? name ?? string.Empty : string.Empty;
        if (connected) return;
        Array.Clear(padHeld);
        PadAxes = Vector2.Zero;
    }

    public void SetPadButton(PadButton b, bool down)
    {
        if (down && !padHeld[(int)b]) padPressed[(int)b] = true;
        padHeld[(int)b] = down;
    }

    public bool IsPadHeld(PadButton b) => padHeld[(int)b];
    public bool WasPadPressed(PadButton b) => padPressed[(int)b];

    /// <summary>
    /// The keys of the "Horizontal" (<paramref name="negative"/> left, <paramref name="positive"/> right) or
    /// "Vertical" (down, up) axis; the arrow keys and WASD until a game sets its own.
    /// </summary>
    public void SetAxisKeys(string axis, Key[] negative, Key[] positive)
    {
        ArgumentNullException.ThrowIfNull(negative);
        ArgumentNullException.ThrowIfNull(positive);
        if (axis == "Horizontal") { leftKeys = negative; rightKeys = positive; }
        else if (axis == "Vertical") { downKeys = negative; upKeys = positive; }
        else throw new ArgumentException($"no axis named '{axis}'", nameof(axis));
    }

    /// <summary>Called by the host after each frame: key and button presses last one frame.</summary>
    public void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(pressedWithAlt);
        altTapped = false;
        Array.Clear(padPressed);
        firstPressed = null;
        primaryButtonLastFrame = PrimaryButton;
        padConnectedLastFrame = PadConnected;
    }

    /// <summary>"Horizontal" and "Vertical": −1, 0 or 1 from the arrow keys and WASD, or the pad's sign.</summary>
    public float GetAxisRaw(string axis)
    {
        int v = 0;
        if (axis == "Horizontal")
        {
            if (AnyHeld(leftKeys)) v -= 1;
            if (AnyHeld(rightKeys)) v += 1;
            if (v == 0) v = Sign(PadAxes.X);
        }
        else if (axis == "Vertical")
        {
            if (AnyHeld(downKeys)) v -= 1;
            if (AnyHeld(upKeys)) v += 1;
            if (v == 0) v = Sign(PadAxes.Y);
        }
        return v;
    }

    private bool AnyHeld(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++) if (held[(int)keys[i]]) return true;
        return false;
    }

    private static int Sign(float f) => f > 0.35f ? 1 : f < -0.35f ? -1 : 0;

    /// <summary>
    /// A radial dead zone: a stick closer to its centre than <paramref name="deadZone"/> (worn sticks rest off
    /// centre) reads as still; beyond it the distance is rescaled so the stick still reaches 1 at its rim.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float length = stick.Length();
        if (length <= deadZone || length <= 0f) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick * (scaled / length);
    }
}

/// <summary>Static access to the current world's input.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;
    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int i) => S.Touches[i];
    public static bool GetMouseButton(int button) => button == 0 && S.PrimaryButton;
    public static bool GetKey(Key k) => S.IsHeld(k);
    public static bool GetKeyDown(Key k) => S.WasPressed(k);
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);
}
