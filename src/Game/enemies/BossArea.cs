using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Enemies;

/// <summary>
/// Marks a stage area as a boss area and names its boss, in both languages, for the warning banner. While the
/// stage generator's current area carries one, the boss track plays.
/// </summary>
public sealed class BossArea : Component
{
    // Designer settings.
    public string bossName = string.Empty;
    public string bossName_english = string.Empty;
}
