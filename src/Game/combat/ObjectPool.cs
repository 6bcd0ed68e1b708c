using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Combat;

/// <summary>Pools of bullets, effects and coins. (Being completed.)</summary>
public sealed class ObjectPool : Component
{
}
