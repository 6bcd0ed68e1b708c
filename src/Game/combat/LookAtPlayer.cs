using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Game.Combat;

/// <summary>Keeps its object's up axis pointed at the player's character, turning at once on every fixed step.</summary>
public sealed class LookAtPlayer : Component
{
    private PlayerController? player;   // none in a scene without a game controller
    private Transform thisTransform = null!;   // set in Start, which the engine runs before the first fixed step

    protected override void Start()
    {
        thisTransform = Transform;
        // Without a game controller (title scene) there is no character to aim at.
        player = GameManager.FindGameManager()?.player;
    }

    protected override void FixedUpdate()
    {
        // A deactivated character still exists: keep aiming at where it was.
        if (player == null || !player.Exists) return;
        thisTransform.Rotation = MathUtil.FromToRotation(Vector3.UnitY, player.Transform.Position - thisTransform.Position);
    }
}
