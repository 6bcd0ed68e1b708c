using System.Text.Json;
using Mirrowisp.Platform.Input;

namespace Mirrowisp.Game.Persistence;

/// <summary>
/// The window and key settings inside "gameSettings": "window" {x, y, width, height, fullscreen} and "keys" {action:
/// key name}. Both are optional, since files from before they existed lack them; a value that cannot be taken is
/// a fault like any other, and the setting keeps its default. Each is written only once it differs from its
/// default, so a record that never used them keeps the file's original set of keys.
/// </summary>
internal static class DesktopSettingsJson
{
    public const string WindowKey = "window", KeysKey = "keys";

    public static void Write(Utf8JsonWriter w, GameSettings g)
    {
        var win = g.window;
        if (win != null && !win.SameAs(new WindowSettings()))
        {
            w.WriteStartObject(WindowKey);
            w.WriteNumber(nameof(WindowSettings.x), win.x);
            w.WriteNumber(nameof(WindowSettings.y), win.y);
            w.WriteNumber(nameof(WindowSettings.width), win.width);
            w.WriteNumber(nameof(WindowSettings.height), win.height);
            w.WriteBoolean(nameof(WindowSettings.fullscreen), win.fullscreen);
            w.WriteEndObject();
        }

        var keys = g.keys;
        if (keys != null && !keys.IsDefault())
        {
            w.WriteStartObject(KeysKey);
            foreach (var action in KeyBindings.Actions) w.WriteString(KeyBindings.FieldName(action), keys[action].ToString());
            w.WriteEndObject();
        }
    }

    public static void Read(JsonTree settings, string prefix, GameSettings g, ICollection<string> faults)
    {
        if (settings.Member(WindowKey) is { } window) g.window = ReadWindow(window, prefix + WindowKey, faults);
        if (settings.Member(KeysKey) is { } keys) g.keys = ReadKeys(keys, prefix + KeysKey, faults);
    }

    private static WindowSettings ReadWindow(JsonTree o, string path, ICollection<string> faults)
    {
        var win = new WindowSettings();
        if (o.Kind != JsonValueKind.Object)
        {
            faults.Add($"{path} is {JsonTree.Describe(o)}, not an object; using the default window");
            return win;
        }
        bool ok = TryInt(o, nameof(win.x), path, faults, out win.x)
                & TryInt(o, nameof(win.y), path, faults, out win.y)
                & TryInt(o, nameof(win.width), path, faults, out win.width)
                & TryInt(o, nameof(win.height), path, faults, out win.height);
        var full = o.Member(nameof(win.fullscreen));
        if (full?.Kind is JsonValueKind.True or JsonValueKind.False) win.fullscreen = full.Kind == JsonValueKind.True;
        else if (full != null) faults.Add($"{path}.fullscreen is {JsonTree.Describe(full)}, not true or false; using false");
        // A place without a size (or half of one) means nothing: the default window.
        return ok ? win : new WindowSettings { fullscreen = win.fullscreen };
    }

    private static bool TryInt(JsonTree o, string key, string path, ICollection<string> faults, out int value)
    {
        value = 0;
        var v = o.Member(key);
        if (v == null) return false;
        if (v.Kind != JsonValueKind.Number || v.NumberText is not { } number)
        {
            faults.Add($"{path}.{key} is {JsonTree.Describe(v)}, not a number; using the default window");
            return false;
        }
        value = SaveDataJson.ParseInt(number, out string? problem);
        if (problem != null) faults.Add($"{path}.{key}: {problem}");
        return true;
    }

    private static KeyBindings ReadKeys(JsonTree o, string path, ICollection<string> faults)
    {
        var keys = new KeyBindings();
        if (o.Kind != JsonValueKind.Object)
        {
            faults.Add($"{path} is {JsonTree.Describe(o)}, not an object; using the default keys");
            return keys;
        }
        // Members for actions this version does not know are ignored.
        foreach (var action in KeyBindings.Actions)
        {
            string field = KeyBindings.FieldName(action);
            var v = o.Member(field);
            if (v == null) continue;
            if (v.StringText is not { } name || !KeyNames.TryParse(name, out var key))
            {
                faults.Add($"{path}.{field}: {(v.Kind == JsonValueKind.String ? $"'{v.StringText}' is not a key" : JsonTree.Describe(v) + " is not a key name")}; using {KeyBindings.DefaultKey(action)}");
                continue;
            }
            if (!keys.TryBind(action, key, out var takenBy))
            {
                faults.Add($"{path}: {key} is bound to both {KeyBindings.FieldName(takenBy)} and {field}; using the default keys");
                keys.RestoreDefaults();
                return keys;
            }
        }
        return keys;
    }
}

/// <summary>Key names as the settings file writes them (the names of <see cref="Key"/>), and as the player reads them.</summary>
public static class KeyNames
{
    /// <summary>The name on the key cap, in capitals, as the keys panel and its notes show it.</summary>
    public static string Display(Key key) => key switch
    {
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        Key.Space => "SPACE",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.CapsLock => "CAPS LOCK",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equal => "=",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "NUM " + (int)(key - Key.Keypad0),
        Key.KeypadDecimal => "NUM .",
        Key.KeypadDivide => "NUM /",
        Key.KeypadMultiply => "NUM *",
        Key.KeypadSubtract => "NUM -",
        Key.KeypadAdd => "NUM +",
        Key.KeypadEnter => "NUM ENTER",
        _ => key.ToString().ToUpperInvariant(),
    };

    public static bool TryParse(string name, out Key key)
    {
        key = default;
        // Enum parsing also takes numbers and lists ("3", "A, B"); only a plain name is a key.
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0]) || name.Contains(',')) return false;
        return Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key);
    }
}
