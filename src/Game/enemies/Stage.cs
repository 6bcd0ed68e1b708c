using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Enemies;

/// <summary>The root of a stage area: holds its enemies under <see cref="enemiesParent"/> and scrolls down.</summary>
public sealed class Stage : Component
{
    /// <summary>Every aircraft on or below it belongs to the area.</summary>
    public Transform? enemiesParent;   // none: the enemies are anywhere below the area's root
    /// <summary>Units per second along the area's own downward axis.</summary>
    public float speed;

    private GameManager? gameManager;

    protected override void Start() => gameManager = GameManager.FindGameManager();

    protected override void Update()
    {
        if (gameManager != null && gameManager.stopTime) return;
        Transform.Translate(new Vector3(0f, -speed * Time.DeltaTime, 0f));
    }
}
