using System.Collections;
using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Player;

/// <summary>The pop-up shown where an item box was collected: it waits, then flattens and widens away.</summary>
public sealed class PowerUpUI : Component
{
    /// <summary>Seconds before the pop-up starts to vanish.</summary>
    public float waitTime = 0.3f;
    /// <summary>How fast it vanishes: it is gone 1 / animationSpeed seconds after it starts.</summary>
    public float animationSpeed = 1f;

    private Vector3 defScale;
    private GameManager? gameManager;   // none outside a run's scene: the animation then never waits

    protected override void Start()
    {
        gameManager = GameManager.FindGameManager();
        defScale = Transform.LocalScale;
        StartCoroutine(Animation());
    }

    private IEnumerator Animation()
    {
        yield return new WaitForSeconds(waitTime);
        float c = 1f;
        while (c > 0f)
        {
            if (gameManager != null && gameManager.stopTime)
            {
                yield return null;
                continue;
            }
            Transform.LocalScale = new Vector3(defScale.X * (2f - c), defScale.Y * c, defScale.Z);
            yield return null;
            c -= Time.DeltaTime * animationSpeed;
        }
        yield return null;
        GameObject.Destroy(GameObject);
    }
}
