namespace Mirrowisp.Game.Enemies;

/// <summary>
/// What a <see cref="NormalEnemy"/> reads of its kind: how it moves and turns, when it fires, whether it hurts on
/// touch, and what it pays out. A bestiary line (the content's enemy kind) is one of these with its picture and
/// guns added, so the component takes the designer's sheet as it is. The defaults are those of a bare component.
/// </summary>
public record EnemyBehaviour
{
    public NormalEnemy.AI Ai { get; init; } = NormalEnemy.AI.Homing;
    /// <summary>Units per second while moving.</summary>
    public float Speed { get; init; }
    /// <summary>Units per second during the wait phase (the kinds that drift while they wait).</summary>
    public float SpeedWaiting { get; init; }
    /// <summary>Seconds of the move phase, then of the wait phase; the behaviour after both depends on the AI.</summary>
    public float MoveTime { get; init; }
    public float WaitTime { get; init; }
    /// <summary>Degrees per frame the enemy turns toward its travel or the player.</summary>
    public float RotationSpeed { get; init; } = 10f;
    public bool LookMoveDir { get; init; }
    public bool LookPlayer { get; init; }
    public int Score { get; init; }
    public int Coins { get; init; }
    /// <summary>Radius the coins scatter over.</summary>
    public float CoinRange { get; init; }
    /// <summary>Touching it does not hurt the player.</summary>
    public bool DontTouch { get; init; }
    /// <summary>No shoot-back when the player is closer than <see cref="NormalEnemy.ShootBackSafeDistance"/> at its death.</summary>
    public bool QuietNearPlayer { get; init; }
    /// <summary>Holds its fire outside the firing rectangle of the view.</summary>
    public bool QuietOutOfView { get; init; } = true;
    /// <summary>Stays with its area instead of riding along with the camera.</summary>
    public bool FollowArea { get; init; }
    /// <summary>Leaving the view does not remove it.</summary>
    public bool StayUntilKilled { get; init; }
    public bool IsBoss { get; init; }
    /// <summary>Its death clears the enemy bullets, flashes the screen and shakes the camera.</summary>
    public bool Bomb { get; init; }
    /// <summary>Hit points stay as built instead of growing with the level and the stage.</summary>
    public bool NoHPGrowth { get; init; }
}
