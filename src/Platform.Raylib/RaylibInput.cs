using System.Numerics;
using Mirrowisp.Platform.Input;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Reads the window's input into an <see cref="InputState"/>: the mouse as finger 0 (or the real touch points where
/// the platform reports them), the primary button, the game's keys and the first gamepad. Positions are render
/// pixels with the origin at the lower left.
/// </summary>
internal sealed class RaylibInput
{
    private const int MaxTouches = 10;
    private const float StickDeadZone = 0.2f;

    private static readonly (Key key, KeyboardKey raylib)[] Keys =
    {
        (Key.Space, KeyboardKey.Space), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D),
        (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S), (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter), (Key.P, KeyboardKey.P), (Key.F12, KeyboardKey.F12),
    };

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

        bool padFire = ReadGamepad(input);
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, raylibKey) = Keys[i];
            bool down = Raylib.IsKeyDown(raylibKey);
            // The pad's bottom face button (A, Cross) fires like Space.
            if (key == Key.Space) down |= padFire;
            input.SetKey(key, down);
        }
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

    /// <summary>Reads the first pad's stick and d-pad; returns whether its bottom face button is held.</summary>
    private static bool ReadGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            input.PadAxes = Vector2.Zero;
            return false;
        }
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);   // the pad's y points down
        if (MathF.Abs(x) < StickDeadZone) x = 0f;
        if (MathF.Abs(y) < StickDeadZone) y = 0f;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) x = -1f;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) x = 1f;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) y = 1f;
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) y = -1f;
        input.PadAxes = new Vector2(x, y);
        return Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
    }
}
