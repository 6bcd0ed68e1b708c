namespace Mirrowisp.Game.Core;

/// <summary>The scene-object tags the game compares against.</summary>
public static class TagNames
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Wall = "Wall";
    public const string MainCamera = "MainCamera";
    public const string GameController = "GameController";
    public const string Default = "Default";
    public const string Untagged = "Untagged";
}

/// <summary>Physics layers of the scenes: which kinds of colliders may touch is set up from these.</summary>
public static class Layers
{
    public const int Player = 10;
    public const int Enemy = 11;
    public const int PlayerBullet = 12;
    public const int EnemyBullet = 13;
}
