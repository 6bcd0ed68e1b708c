namespace Mirrowisp.Game.Core;

/// <summary>The scene-object tags the game compares against.</summary>
public static class TagNames
{
    public static string Player = "Player";
    public static string Enemy = "Enemy";
    public static string Wall = "Wall";
    public static string MainCamera = "MainCamera";
    public static string GameController = "GameController";
    public static string Default = "Default";
    public static string Untagged = "Untagged";
}

/// <summary>Physics layers of the scenes: which kinds of colliders may touch is set up from these.</summary>
public static class Layers
{
    public const int Player = 10;
    public const int Enemy = 11;
    public const int PlayerBullet = 12;
    public const int EnemyBullet = 13;
}
