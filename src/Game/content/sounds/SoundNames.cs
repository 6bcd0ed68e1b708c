namespace Mirrowisp.Game.Content.Sounds;

/// <summary>Names of every clip <see cref="SoundLibrary"/> builds.</summary>
public static class SoundNames
{
    public const string Explosion = "Explosion";
    public const string Hit = "Hit";
    public const string Shot = "Shot";
    public const string Coin = "Coin";
    public const string PowerUp = "PowerUp";
    public const string OptionBurst = "OptionBurst";
    public const string PlayerDeath = "PlayerDeath";
    public const string UiClick = "UiClick";
    public const string UiConfirm = "UiConfirm";
    /// <summary>The alarm under the banner that announces a boss.</summary>
    public const string BossWarning = "BossWarning";

    /// <summary>Stage "Pine Wind" (Normal).</summary>
    public const string Stage0 = "Stage0";
    /// <summary>Stage "Autumn Leaves" (Hard).</summary>
    public const string Stage1 = "Stage1";
    /// <summary>Stage "Bellflower" (Hell).</summary>
    public const string Stage2 = "Stage2";
    public const string Title = "Title";
    /// <summary>Played while a boss area lives, whatever the stage.</summary>
    public const string Boss = "Boss";

    public static readonly IReadOnlyList<string> Effects =
        new[] { Explosion, Hit, Shot, Coin, PowerUp, OptionBurst, PlayerDeath, UiClick, UiConfirm, BossWarning };

    public static readonly IReadOnlyList<string> Music = new[] { Stage0, Stage1, Stage2, Title, Boss };

    /// <summary>Music name for a stage index (0 Pine Wind, 1 Autumn Leaves, 2 Bellflower).</summary>
    public static string StageMusic(int stageIndex) => stageIndex switch
    {
        0 => Stage0,
        1 => Stage1,
        2 => Stage2,
        _ => throw new ArgumentOutOfRangeException(nameof(stageIndex)),
    };
}
