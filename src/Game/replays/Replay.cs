using Mirrowisp.Game.Core;

namespace Mirrowisp.Game.Replays;

/// <summary>
/// What the player controller read in one frame, and a short hash of the play state when the frame began. Buttons:
/// bits 0-1 the horizontal axis + 1, bits 2-3 the vertical axis + 1, bit 4 fire held, bit 5 a menu open (the game
/// paused), bit 6 focus held (slower movement). Touch: 0 without a first finger, else its phase + 1.
/// </summary>
public struct ReplayFrame : IEquatable<ReplayFrame>
{
    public float Delta;
    public float Sensitivity;
    public float TouchX, TouchY;
    public ushort ScreenWidth, ScreenHeight;
    public byte Buttons;
    public byte Touch;
    public ushort Hash;

    public const byte FireBit = 1 << 4, MenuBit = 1 << 5, FocusBit = 1 << 6;

    public readonly int AxisX => (Buttons & 3) - 1;
    public readonly int AxisY => ((Buttons >> 2) & 3) - 1;
    public readonly bool Fire => (Buttons & FireBit) != 0;
    public readonly bool MenuOpen => (Buttons & MenuBit) != 0;
    public readonly bool Focus => (Buttons & FocusBit) != 0;

    public static byte PackButtons(int axisX, int axisY, bool fire, bool menu, bool focus = false) =>
        (byte)((Math.Clamp(axisX, -1, 1) + 1) | ((Math.Clamp(axisY, -1, 1) + 1) << 2) | (fire ? FireBit : 0) | (menu ? MenuBit : 0) | (focus ? FocusBit : 0));

    /// <summary>Same input (the hash is not input, and runs of equal input are stored once).</summary>
    public readonly bool Equals(ReplayFrame o) =>
        BitConverter.SingleToInt32Bits(Delta) == BitConverter.SingleToInt32Bits(o.Delta)
        && BitConverter.SingleToInt32Bits(Sensitivity) == BitConverter.SingleToInt32Bits(o.Sensitivity)
        && BitConverter.SingleToInt32Bits(TouchX) == BitConverter.SingleToInt32Bits(o.TouchX)
        && BitConverter.SingleToInt32Bits(TouchY) == BitConverter.SingleToInt32Bits(o.TouchY)
        && ScreenWidth == o.ScreenWidth && ScreenHeight == o.ScreenHeight && Buttons == o.Buttons && Touch == o.Touch;

    public override readonly bool Equals(object? obj) => obj is ReplayFrame f && Equals(f);
    public static bool operator ==(ReplayFrame a, ReplayFrame b) => a.Equals(b);
    public static bool operator !=(ReplayFrame a, ReplayFrame b) => !a.Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Delta, Buttons, Touch, TouchX, TouchY);
}

/// <summary>One recorded run: how it started, every frame's input, and how it ended.</summary>
public sealed class Replay
{
    public string GameVersion = BuildSettings.GameVersion;
    public GameManager.Difficulty Stage;
    public int Character;
    /// <summary>The level a practice run started at; 0 for an ordinary run (which starts at level 1).</summary>
    public int PracticeLevel;
    /// <summary>The stage generator's seed.</summary>
    public int Seed;
    /// <summary>The engine's random state when the main scene was built.</summary>
    public ulong Random0, Random1;
    /// <summary>Scaled time the fixed steps had not yet taken when the scene was built, and the fixed step's length.</summary>
    public float FixedStepBudget, FixedDeltaTime;
    /// <summary>The run reached its result (false: it was left from the pause menu).</summary>
    public bool Ended;
    public int Score, Level, Coins;

    public ReplayFrame[] Frames = Array.Empty<ReplayFrame>();
    public int FrameCount;

    /// <summary>Seconds of real time the recorded frames took.</summary>
    public double Seconds
    {
        get
        {
            double s = 0;
            for (int i = 0; i < FrameCount; i++) s += Frames[i].Delta;
            return s;
        }
    }
}
