using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Enemies;

/// <summary>Places stage areas one after another, raising rank and level. (Being completed.)</summary>
public sealed class StageGenerator : Component
{
    public int rank;
    public int level;
    public override int ExecutionOrder => -7;
}
