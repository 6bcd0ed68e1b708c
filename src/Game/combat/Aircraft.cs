using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Combat;

/// <summary>Hit points of a combatant. (Being completed with damage, flash and death.)</summary>
public class Aircraft : Component
{
    public float maxHP = 1f;
    public float HP { get; set; }
}
