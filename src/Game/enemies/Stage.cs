// Not annotated for nullable references yet: until it is, its types are oblivious to the compiler's null checks.
#nullable disable
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Enemies;

/// <summary>The root of a stage area: holds its enemies under <see cref="enemiesParent"/> and scrolls down.</summary>
public sealed class Stage : Component
{
    /// <summary>Every aircraft on or below it belongs to the area.</summary>
    public Transform enemiesParent;
    /// <summary>Units per second along the area's own downward axis.</summary>
    public float speed;

    private GameManager gameManager;

    protected override void Start() => gameManager = GameManager.FindGameManager();

    protected override void Update()
    {
        if (gameManager != null && gameManager.stopTime) return;
        Transform.Translate(new Vector3(0f, -speed * Time.DeltaTime, 0f));
    }
}
