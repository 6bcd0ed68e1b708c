namespace Mirrowisp.Game.Persistence;

public enum Language { Japanese = 0, English = 1 }

/// <summary>The player's settings. Values read from the file are used as they stand, without clamping.</summary>
public sealed class GameSettings
{
    public const float DefaultBgmVolume = 0.5f;
    public const float DefaultSeVolume = 0.5f;
    public const float DefaultTouchSensivity = 1.0f;

    /// <summary>Music volume, 0 to 1.</summary>
    public float bgmVolume = DefaultBgmVolume;
    /// <summary>Sound-effect volume, 0 to 1.</summary>
    public float seVolume = DefaultSeVolume;
    /// <summary>Factor on the character's movement, 0.5 to 2.</summary>
    public float touchSensivity = DefaultTouchSensivity;
    public Language language = Language.Japanese;
    /// <summary>The window's size, place and fullscreen state, restored at the next start.</summary>
    public WindowSettings window = new();
    /// <summary>The keys of moving, firing, focusing, pausing and screenshots.</summary>
    public KeyBindings keys = new();

    /// <summary>Restores the volumes and the sensitivity; the language stays as chosen.</summary>
    public void SetDefault()
    {
        bgmVolume = DefaultBgmVolume;
        seVolume = DefaultSeVolume;
        touchSensivity = DefaultTouchSensivity;
    }
}
