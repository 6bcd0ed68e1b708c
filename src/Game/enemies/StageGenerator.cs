using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Enemies;

/// <summary>
/// Places stage areas one after another: when every enemy of the current area is gone, rank and level rise by one
/// and the next area comes — a boss area every 30 levels, plus an item area on every multiple of the character's
/// item box rate. Also holds the grading rules of the result.
/// </summary>
public sealed class StageGenerator : Component
{
    public const int BossEvery = 30;

    // Designer settings.
    public bool isChangeRankWithDifficulty = true;
    /// <summary>Rank of the first area when the difficulty does not decide it (1 to 151).</summary>
    public int startRank = 1;
    public List<Template<Stage>> stageTemplates = new();
    public List<Template<Stage>> itemStageTemplates = new();
    public List<Template<Stage>> bossStageTemplates = new();
    /// <summary>The item boxes the item areas place (of any template type); kept ready with the areas.</summary>
    public List<Template> itemBoxTemplates = new();
    /// <summary>The most item boxes of one kind an item area places: so many of each are kept ready.</summary>
    public int itemBoxesKeptReady = 4;
    /// <summary>The level of the first area (a practice run starts later); rank starts as far ahead.</summary>
    public int startLevel = 1;

    // Run-time state.
    public int rank;
    /// <summary>The seed of the run's random choices: from the time of day, unless <see cref="seedGiven"/> (a replay).</summary>
    public int seed;
    public bool seedGiven;
    /// <summary>Regular and boss areas placed in this run; 1 for the first.</summary>
    public int level;
    /// <summary>The area in play; none before the first is placed, or when there are no templates.</summary>
    private Stage? instantiatedStage;
    private readonly List<Aircraft> enemiesList = new(64);
    private GameManager? gameManager;
    private bool warnedNoTemplates;


    public override int ExecutionOrder => -7;

    /// <summary>The current regular or boss area, or null.</summary>
    public Stage? CurrentStage => instantiatedStage;
    /// <summary>The enemies of the current area not yet finished.</summary>
    public IReadOnlyList<Aircraft> RemainingEnemies => enemiesList;

    public static int StartRankOf(GameManager.Difficulty difficulty) => difficulty switch
    {
        GameManager.Difficulty.Hard => 61,
        GameManager.Difficulty.Hell => 121,
        _ => 1,
    };

    // The settings as the scene gave them: a run may change them (a practice run its start level, the stage its rank).
    private int builtStartRank, builtStartLevel;

    protected override void Awake()
    {
        builtStartRank = startRank;
        builtStartLevel = startLevel;
    }

    /// <summary>
    /// For a new run in the same scene: no area, rank and level 0, the seed to be taken again, the settings as the
    /// scene gave them; the first area is placed before the next frame, as in a new scene. The run's area went with
    /// the run's objects.
    /// </summary>
    public void ResetForRun()
    {
        startRank = builtStartRank;
        startLevel = builtStartLevel;
        rank = level = seed = 0;
        seedGiven = false;
        instantiatedStage = null;
        enemiesList.Clear();
        gameManager = null;
        warnedNoTemplates = false;
        StartAgain();
    }

    protected override void Start()
    {
        gameManager = GameManager.FindGameManager();
        if (isChangeRankWithDifficulty) startRank = StartRankOf(GameManager.difficulty);
        if (!seedGiven) seed = LocalClock.Now.SecondOfDay;
        RandomGen.InitState(seed);
        rank = startRank - 1;
        if (startLevel > 1)
        {
            level = startLevel - 1;
            rank += level;
        }
        PrepareAll();
        NextStageArea();
    }

    /// <summary>
    /// Builds ahead, outside the world, an instance of every area template and the item boxes the item areas place
    /// (building draws no random number), so the frame an area changes builds nothing; what one uses is built again
    /// on a later frame.
    /// </summary>
    public void PrepareAll()
    {
        var ready = GameObject.World.Prepared;
        foreach (var t in stageTemplates) ready.Keep(t, 1, buildNow: true);
        foreach (var t in itemStageTemplates) ready.Keep(t, 1, buildNow: true);
        foreach (var t in bossStageTemplates) ready.Keep(t, 1, buildNow: true);
        foreach (var t in itemBoxTemplates) ready.Keep(t, itemBoxesKeptReady, buildNow: true);
    }

    protected override void Update()
    {
        for (int i = enemiesList.Count - 1; i >= 0; i--)
        {
            var a = enemiesList[i];
            if (a == null || !a.Exists || !a.GameObject.ActiveSelf) enemiesList.RemoveAt(i);
        }
        // Without any regular area to place, advancing would only race the level up frame after frame.
        if (enemiesList.Count == 0 && stageTemplates.Count > 0) NextStageArea();
        else GameObject.World.Prepared.PrepareOne();   // one instance a frame, never on the frame an area changes
    }

    public void NextStageArea()
    {
        rank++;
        level++;
        if (IsItemLevel(level, ItemBoxRate()))
        {
            if (itemStageTemplates.Count > 0) InstantiateStage(itemStageTemplates[RandomGen.Range(0, itemStageTemplates.Count)]);
        }
        InstantiateStageArea();
    }

    public void InstantiateStageArea()
    {
        if (instantiatedStage != null && instantiatedStage.Exists) GameObject.Destroy(instantiatedStage.GameObject);
        instantiatedStage = null;

        var list = IsBossLevel(level) && bossStageTemplates.Count > 0 ? bossStageTemplates : stageTemplates;
        if (list.Count == 0)
        {
            if (!warnedNoTemplates) Log.Warning("StageGenerator: no stage area templates to place");
            warnedNoTemplates = true;
            return;
        }
        var stage = InstantiateStage(list[RandomGen.Range(0, list.Count)]);
        var parent = stage.enemiesParent != null ? stage.enemiesParent.GameObject : stage.GameObject;
        parent.CollectInChildren(enemiesList);
        instantiatedStage = stage;
    }

    /// <summary>Creates an area at the template's own position and rotation: its instance built ahead when there is one.</summary>
    public Stage InstantiateStage(Template<Stage> template) => GameObject.World.Prepared.Place(template, null);

    public static bool IsBossLevel(int level) => level >= 1 && level % BossEvery == 0;

    /// <summary>A rate of 0 or less means no item areas at all.</summary>
    public static bool IsItemLevel(int level, int dropItemBoxRate) => dropItemBoxRate > 0 && level >= 1 && level % dropItemBoxRate == 0;

    private int ItemBoxRate()
    {
        var player = gameManager != null ? gameManager.player : null;
        return player != null ? player.dropItemBoxRate : 0;
    }

    // ---------------- grading ----------------

    public static string GetGrade(int level) =>
        level >= 151 ? "S++"
        : level >= 136 ? "S+"
        : level >= 121 ? "S"
        : level >= 101 ? "A++"
        : level >= 91 ? "A+"
        : level >= 81 ? "A"
        : level >= 61 ? "B++"
        : level >= 46 ? "B+"
        : level >= 31 ? "B"
        : level >= 21 ? "C++"
        : level >= 11 ? "C+"
        : level >= 1 ? "C"
        : "-";

    public static string GetScoreGrade(int score) =>
        score >= 50_000_000 ? "S++"
        : score >= 40_000_000 ? "S+"
        : score >= 30_000_000 ? "S"
        : score >= 20_000_000 ? "A++"
        : score >= 15_000_000 ? "A+"
        : score >= 10_000_000 ? "A"
        : score >= 6_500_000 ? "B++"
        : score >= 3_000_000 ? "B+"
        : score >= 1_500_000 ? "B"
        : score >= 600_000 ? "C++"
        : score >= 150_000 ? "C+"
        : score >= 1 ? "C"
        : "-";

    public static int GetBonusCoinValue(int level) =>
        level <= 30 ? 2000
        : level <= 80 ? 3000
        : level <= 120 ? 4000
        : 6000;

    /// <summary>What the stage's name means, for English texts ("???" for any other index).</summary>
    public static string GetStageNameEnglish(int stage) => stage switch
    {
        0 => "Pine Wind",
        1 => "Autumn Leaves",
        2 => "Bellflower",
        _ => "???",
    };

    /// <summary>How the stage's Japanese name is read, in Latin letters ("???" for any other index).</summary>
    public static string GetStageReading(int stage) => stage switch
    {
        0 => "Matsukaze",
        1 => "Momiji",
        2 => "Kikyo",
        _ => "???",
    };

    public static string GetStageName(int stage) => stage switch
    {
        0 => "松風",
        1 => "紅葉",
        2 => "桔梗",
        _ => "???",
    };
}
