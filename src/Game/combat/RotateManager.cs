using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// Turns its object about the view axis on every fixed step: a continuous spin, a swing around the starting
/// angle, or holding the starting world rotation whatever the parent does. Stands still while the playfield is frozen.
/// </summary>
public sealed class RotateManager : Component
{
    public enum Direction { Right = 0, Left = 1, Fixed = 2 }
    public enum RoundType { Sin = 0, PingPong = 1 }

    private const float TwoPi = 6.2831855f;

    // Designer settings.
    /// <summary>Seconds: the period of a Sin swing, half the period of a PingPong swing; with goAround the time to turn 2 × range degrees. Not 0.</summary>
    public float cycle = 1f;
    /// <summary>Swing amplitude in degrees; with goAround half the degrees turned per cycle.</summary>
    public float range = 180f;
    public Direction direction = Direction.Right;
    public RoundType roundType = RoundType.Sin;
    public bool goAround;
    public bool useLocalRotation;

    // Run-time state.
    private Quaternion rot;
    private float t, t2, dir, variation;
    private GameManager? gameManager;   // none in the title scene: nothing freezes there
    private Transform thisTransform = null!;   // set in Start, which the engine runs before the first fixed step

    protected override void Start()
    {
        thisTransform = Transform;
        rot = thisTransform.Rotation;
        dir = direction == Direction.Right ? -1f : 1f;
        // Fixed now: later changes of range or cycle do not alter the spin speed.
        variation = 2f * range / cycle;
        gameManager = GameManager.FindGameManager();
    }

    protected override void FixedUpdate()
    {
        if (gameManager != null && gameManager.stopTime) return;

        float step = Time.FixedDeltaTime;
        if (direction == Direction.Fixed)
        {
            thisTransform.Rotation = rot;
        }
        else if (goAround)
        {
            // The time-scale factor slows the spin further whenever the game runs slowed.
            thisTransform.RotateZ(variation * step * dir * Time.TimeScale);
        }
        else
        {
            float baseAngle = MathUtil.ToEuler(rot).Z;
            float offset = roundType == RoundType.Sin
                ? MathF.Sin(MathF.Sin(TwoPi * t / cycle))   // applied twice: the swing peaks at sin(1) × range
                : PingPong(2f * t2 + 1f, 2f) - 1f;
            var q = MathUtil.Euler(0f, 0f, baseAngle + dir * range * offset);
            if (useLocalRotation) thisTransform.LocalRotation = q;
            else thisTransform.Rotation = q;
        }

        t += step;
        t2 += step / cycle;
    }

    /// <summary>Triangle wave rising from 0 to <paramref name="length"/> and back, period 2 × length.</summary>
    private static float PingPong(float x, float length)
    {
        float period = 2f * length;
        float r = x - MathF.Floor(x / period) * period;
        return length - MathF.Abs(r - length);
    }
}
