using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Enemies;

/// <summary>
/// Moves a boss through its attack phases. Each phase is a child object holding guns; only the active phase's
/// object is switched on, and a gun on a switched-off object ignores requests to fire. The phases take turns every
/// <see cref="phaseLength"/> counted seconds; once every part is destroyed, the rage phases take over. The clock
/// stands while the playfield is frozen.
/// </summary>
public sealed class BossPhases : Component
{
    // Designer settings.
    public GameObject[] phases = Array.Empty<GameObject>();
    /// <summary>Phases used once all <see cref="parts"/> are gone; none keeps the normal cycle.</summary>
    public GameObject[] ragePhases = Array.Empty<GameObject>();
    public Aircraft[] parts = Array.Empty<Aircraft>();
    public float phaseLength = 6f;
    /// <summary>Counted seconds before the first phase starts (the boss's entrance).</summary>
    public float startDelay;

    // Run-time state.
    private GameManager? gameManager;
    private float clock;
    /// <summary>The phase showing; none before the first begins.</summary>
    private GameObject? current;
    private bool enraged;

    public bool Enraged => enraged;
    public GameObject? CurrentPhase => current;

    protected override void Start()
    {
        gameManager = GameManager.FindGameManager();
        for (int i = 0; i < phases.Length; i++) phases[i].SetActive(false);
        for (int i = 0; i < ragePhases.Length; i++) ragePhases[i].SetActive(false);
    }

    protected override void Update()
    {
        if (gameManager != null && gameManager.stopTime) return;
        clock += Time.DeltaTime;
        if (!enraged && ragePhases.Length > 0 && parts.Length > 0 && AllPartsDown())
        {
            enraged = true;
            clock = startDelay;   // the rage cycle begins with its first phase
        }
        var list = enraged ? ragePhases : phases;
        GameObject? want = null;
        if (list.Length > 0 && clock >= startDelay)
        {
            int index = (int)((clock - startDelay) / MathF.Max(phaseLength, 0.1f)) % list.Length;
            want = list[index];
        }
        if (want == current) return;
        // No phase shows before the first begins (or when there are none).
        current?.SetActive(false);
        current = want;
        current?.SetActive(true);
    }

    private bool AllPartsDown()
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p != null && p.Exists && p.GameObject.ActiveSelf) return false;
        }
        return true;
    }
}
