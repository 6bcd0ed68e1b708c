using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Persistence;

/// <summary>The window as the player left it. A width and height of 0 mean it was never placed: the default size, centred.</summary>
public sealed class WindowSettings
{
    public int x, y, width, height;
    public bool fullscreen;

    public WindowSettings Copy() => (WindowSettings)MemberwiseClone();

    public bool SameAs(WindowSettings o) =>
        o != null && x == o.x && y == o.y && width == o.width && height == o.height && fullscreen == o.fullscreen;
}

/// <summary>What a key can be bound to.</summary>
public enum GameAction { MoveLeft, MoveRight, MoveUp, MoveDown, Fire, Focus, Pause, Screenshot }

/// <summary>One key per action; every action has its own key.</summary>
public sealed class KeyBindings
{
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    private static readonly Key[] Defaults =
    {
        Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.LeftShift, Key.Escape, Key.F12,
    };

    private readonly Key[] keys = (Key[])Defaults.Clone();

    public static Key DefaultKey(GameAction action) => Defaults[(int)action];

    public Key this[GameAction action] => keys[(int)action];

    /// <summary>The action bound to <paramref name="key"/>, or null.</summary>
    public GameAction? ActionOf(Key key)
    {
        for (int i = 0; i < keys.Length; i++) if (keys[i] == key) return (GameAction)i;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; refused (false) when another action has that key.</summary>
    public bool TryBind(GameAction action, Key key, out GameAction takenBy)
    {
        takenBy = action;
        if (ActionOf(key) is { } other && other != action)
        {
            takenBy = other;
            return false;
        }
        keys[(int)action] = key;
        return true;
    }

    public void RestoreDefaults() => Array.Copy(Defaults, keys, keys.Length);

    public bool IsDefault()
    {
        for (int i = 0; i < keys.Length; i++) if (keys[i] != Defaults[i]) return false;
        return true;
    }

    public bool SameAs(KeyBindings o)
    {
        if (o == null) return false;
        for (int i = 0; i < keys.Length; i++) if (keys[i] != o.keys[i]) return false;
        return true;
    }

    public KeyBindings Copy()
    {
        var c = new KeyBindings();
        Array.Copy(keys, c.keys, keys.Length);
        return c;
    }

    /// <summary>The name of an action's field in the settings file.</summary>
    public static string FieldName(GameAction action) => action switch
    {
        GameAction.MoveLeft => "moveLeft",
        GameAction.MoveRight => "moveRight",
        GameAction.MoveUp => "moveUp",
        GameAction.MoveDown => "moveDown",
        GameAction.Fire => "fire",
        GameAction.Focus => "focus",
        GameAction.Pause => "pause",
        _ => "screenshot",
    };
}
