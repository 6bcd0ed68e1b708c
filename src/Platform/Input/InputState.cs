using System.Numerics;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger on the screen; positions are screen pixels with the origin at the lower left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

public enum Key { Space, Left, Right, Up, Down, A, D, W, S, Escape, Enter, P, F12 }

/// <summary>What the host read this frame: touches, the primary pointer button, held keys and axes.</summary>
public sealed class InputState
{
    private readonly List<Touch> touches = new(4);
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    private bool primaryButtonLastFrame;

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

    public void SetTouches(IEnumerable<Touch> current) { touches.Clear(); touches.AddRange(current); }
    public void ClearTouches() => touches.Clear();
    public void AddTouch(Touch t) => touches.Add(t);

    public void SetKey(Key k, bool down)
    {
        if (down && !held[(int)k]) pressed[(int)k] = true;
        held[(int)k] = down;
    }

    public bool IsHeld(Key k) => held[(int)k];
    public bool WasPressed(Key k) => pressed[(int)k];

    /// <summary>Called by the host after each frame: key presses last one frame.</summary>
    public void EndFrame()
    {
        Array.Clear(pressed);
        primaryButtonLastFrame = PrimaryButton;
    }

    /// <summary>"Horizontal" and "Vertical": −1, 0 or 1 from the arrow keys and WASD, or the pad's sign.</summary>
    public float GetAxisRaw(string axis)
    {
        int v = 0;
        if (axis == "Horizontal")
        {
            if (held[(int)Key.Left] || held[(int)Key.A]) v -= 1;
            if (held[(int)Key.Right] || held[(int)Key.D]) v += 1;
            if (v == 0) v = Sign(PadAxes.X);
        }
        else if (axis == "Vertical")
        {
            if (held[(int)Key.Down] || held[(int)Key.S]) v -= 1;
            if (held[(int)Key.Up] || held[(int)Key.W]) v += 1;
            if (v == 0) v = Sign(PadAxes.Y);
        }
        return v;
    }

    private static int Sign(float f) => f > 0.35f ? 1 : f < -0.35f ? -1 : 0;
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
