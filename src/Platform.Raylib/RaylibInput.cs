using System.Numerics;
using Mirrowisp.Platform.Input;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Reads the window's input into an <see cref="InputState"/>: the mouse as finger 0 (or the real touch points where
/// the platform reports them), the primary button, the game's keys and the first gamepad. Positions are render
/// pixels with the origin at the lower left.
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    private const int MaxTouches = 10;
    private const float StickDeadZone = 0.2f;

    // Every key of the game with its window key, in the order of the game's keys.
    private static readonly KeyboardKey[] Keys = RaylibKeys.All;

    private static readonly (PadButton button, GamepadButton raylib)[] PadButtons =
    {
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftStickPress, GamepadButton.LeftThumb), (PadButton.RightStickPress, GamepadButton.RightThumb),
    };

    /// <summary>Pads the window layer keeps apart; the first one plugged in is used.</summary>
    private const int MaxPads = 4;
    private int padInUse = -1;
    private string padName = string.Empty;

    private bool mouseWasDown;
    private Vector2 lastMouse;
    private readonly int[] touchIds = new int[MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private int touchCount;
    private readonly int[] seenIds = new int[MaxTouches];
    private readonly Vector2[] seenPositions = new Vector2[MaxTouches];

    private float scaleX = 1f, scaleY = 1f, height;

    // Mouse and touch coordinates are in window units, which differ from render pixels on high-density screens.
    private Vector2 ToScreen(Vector2 p) => new(p.X * scaleX, height - p.Y * scaleY);

    public void Read(InputState input, int renderWidth, int renderHeight)
    {
        scaleX = renderWidth / (float)Math.Max(1, Raylib.GetScreenWidth());
        scaleY = renderHeight / (float)Math.Max(1, Raylib.GetScreenHeight());
        height = renderHeight;

        input.ClearTouches();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var mouse = ToScreen(Raylib.GetMousePosition());
        int touches = Math.Min(MaxTouches, Raylib.GetTouchPointCount());

        if (mouseDown || mouseWasDown || touches == 0)
        {
            // Desktop windows report touches as the mouse, which then stands for finger 0.
            if (mouseDown)
            {
                var phase = !mouseWasDown ? TouchPhase.Began : mouse != lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
                input.AddTouch(new Touch(0, phase, mouse));
            }
            else if (mouseWasDown) input.AddTouch(new Touch(0, TouchPhase.Ended, mouse));
            EndTouches(input, 0);
            mouseWasDown = mouseDown;
            lastMouse = mouse;
            input.PrimaryButton = mouseDown;
            input.PointerPosition = mouse;
        }
        else ReadTouches(input, touches);

        ReadGamepad(input);
        // Alt first: a key pressed with it is a shortcut, not a press (InputState.SetKey).
        input.SetKey(Key.LeftAlt, Raylib.IsKeyDown(KeyboardKey.LeftAlt));
        input.SetKey(Key.RightAlt, Raylib.IsKeyDown(KeyboardKey.RightAlt));
        for (int i = 0; i < Keys.Length; i++) input.SetKey((Key)i, Raylib.IsKeyDown(Keys[i]));
        // Keys pressed and released between two reads are only in the window's queue of presses.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (RaylibKeys.TryGame(k, out var key)) input.TapKey(key);
    }

    private void ReadTouches(InputState input, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = ToScreen(Raylib.GetTouchPosition(i));
            int previous = IndexOf(id);
            var phase = previous < 0 ? TouchPhase.Began : touchPositions[previous] != p ? TouchPhase.Moved : TouchPhase.Stationary;
            input.AddTouch(new Touch(id, phase, p));
            seenIds[i] = id;
            seenPositions[i] = p;
        }
        // Fingers that were down last frame and are gone now end here.
        for (int k = 0; k < touchCount; k++)
        {
            bool still = false;
            for (int i = 0; i < count; i++) if (seenIds[i] == touchIds[k]) still = true;
            if (!still) input.AddTouch(new Touch(touchIds[k], TouchPhase.Ended, touchPositions[k]));
        }
        Array.Copy(seenIds, touchIds, count);
        Array.Copy(seenPositions, touchPositions, count);
        touchCount = count;
        input.PrimaryButton = count > 0;
        if (count > 0) input.PointerPosition = seenPositions[0];
    }

    private void EndTouches(InputState input, int keep)
    {
        for (int k = keep; k < touchCount; k++) input.AddTouch(new Touch(touchIds[k], TouchPhase.Ended, touchPositions[k]));
        touchCount = keep;
    }

    private int IndexOf(int id)
    {
        for (int k = 0; k < touchCount; k++) if (touchIds[k] == id) return k;
        return -1;
    }

    /// <summary>
    /// Reads the pad in use: the one read last frame while it stays plugged in, else the first one available, so a
    /// pad plugged in during play is taken up at once and nothing is tied to the pad seen at start-up.
    /// </summary>
    private void ReadGamepad(InputState input)
    {
        if (padInUse < 0 || !Raylib.IsGamepadAvailable(padInUse))
        {
            padInUse = -1;
            for (int i = 0; i < MaxPads && padInUse < 0; i++) if (Raylib.IsGamepadAvailable(i)) padInUse = i;
            // Read once per plug-in: the name is copied out of the window layer as a new string.
            padName = padInUse >= 0 ? Raylib.GetGamepadName_(padInUse) ?? string.Empty : string.Empty;
        }
        if (padInUse < 0)
        {
            input.SetPadConnected(false);
            return;
        }
        int pad = padInUse;
        input.SetPadConnected(true, padName);
        for (int i = 0; i < PadButtons.Length; i++)
            input.SetPadButton(PadButtons[i].button, Raylib.IsGamepadButtonDown(pad, PadButtons[i].raylib));

        // The pad's y points down.
        var stick = InputState.ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                                                        -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)), StickDeadZone);
        input.SetPadButton(PadButton.StickLeft, stick.X < -0.5f);
        input.SetPadButton(PadButton.StickRight, stick.X > 0.5f);
        input.SetPadButton(PadButton.StickUp, stick.Y > 0.5f);
        input.SetPadButton(PadButton.StickDown, stick.Y < -0.5f);
        float x = stick.X, y = stick.Y;
        if (input.IsPadHeld(PadButton.DpadLeft)) x = -1f;
        if (input.IsPadHeld(PadButton.DpadRight)) x = 1f;
        if (input.IsPadHeld(PadButton.DpadUp)) y = 1f;
        if (input.IsPadHeld(PadButton.DpadDown)) y = -1f;
        input.PadAxes = new Vector2(x, y);
    }
}

/// <summary>The window layer's key for each of the game's keys (looked up by name once).</summary>
public static class RaylibKeys
{
    private static readonly string[] DigitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };

    /// <summary>Indexed by the game's key number.</summary>
    public static readonly KeyboardKey[] All = Build();

    public static KeyboardKey Of(Key key) => All[(int)key];

    /// <summary>The game's key for a window key; false for keys the game does not know.</summary>
    public static bool TryGame(KeyboardKey raylib, out Key key)
    {
        int i = Array.IndexOf(All, raylib);
        key = (Key)Math.Max(i, 0);
        return i >= 0;
    }

    private static KeyboardKey[] Build()
    {
        var keys = Enum.GetValues<Key>();
        var table = new KeyboardKey[keys.Length];
        foreach (var key in keys)
        {
            string name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = DigitNames[name[^1] - '0'];
            else if (name.StartsWith("Keypad", StringComparison.Ordinal)) name = "Kp" + name["Keypad".Length..];
            if (!Enum.TryParse(name, out KeyboardKey raylib) || raylib == KeyboardKey.Null)
                throw new InvalidOperationException($"no window key for {key}");
            table[(int)key] = raylib;
        }
        return table;
    }
}
