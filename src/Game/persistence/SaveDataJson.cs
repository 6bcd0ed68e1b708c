/*
 * Turns the save record into JSON bytes and back, losing as little as possible on the way in.
 * Writing walks the record in a fixed key order and puts fresh values, with a logged warning,
 * where a part is null. Reading first lets JsonTree.Parse build a tree from whatever the text
 * still yields; then RecordReader takes each known key out of that tree and falls back to a fresh
 * value where it cannot. The reader's helpers share one fault list, so a caller knows the file was
 * read in full exactly when that list gains nothing. DesktopSettingsJson handles its own keys
 * inside the same gameSettings object in both directions.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Persistence;

/// <summary>
/// The save record as compact JSON: UTF-8 without a byte-order mark, keys in field order, floats always with a
/// fraction or an exponent (0.5, 1.0), enumerations as integers. Reading keeps every value it can take and fills
/// the rest with fresh values, listing what it had to mend.
/// </summary>
public static class SaveDataJson
{
    // ---------------------------------------------------------------- writing

    public static byte[] Write(SaveData? data)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        // Disposing the writer flushes its last bytes into the buffer, so the copy below has to
        // come after this statement ends; taken earlier, it would miss the end of the JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
            WriteSaveData(w, data ?? Fresh<SaveData>("the record"));
        return buffer.WrittenSpan.ToArray();
    }

    public static string WriteText(SaveData? data) => Encoding.UTF8.GetString(Write(data));

    /// <summary>Shortest text that reads back as the same float, with ".0" added when it has neither fraction nor exponent.</summary>
    public static string FormatFloat(float value)
    {
        // The invariant culture keeps the decimal point a point on machines that use a comma. 0.5
        // stays "0.5", 1 becomes "1.0", and 1E+10 is left alone because of its exponent. The value
        // must be finite: NaN would come out as "NaN.0", which is why WriteFloat replaces such
        // values first.
        string text = value.ToString(CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? text + ".0" : text;
    }

    /// <summary>
    /// The statement order here is the key order in the file. Null parts are replaced only in the
    /// output; the record itself is not changed, so a part that stays null is warned about again at
    /// the next save.
    /// </summary>
    private static void WriteSaveData(Utf8JsonWriter w, SaveData d)
    {
        w.WriteStartObject();
        w.WriteNumber(nameof(SaveData.coin), d.coin);
        WriteBools(w, nameof(SaveData.unlockedCharacters), d.unlockedCharacters, SaveData.FreshCharacterSlots);
        WriteBools(w, nameof(SaveData.unlockedStage), d.unlockedStage, SaveData.FreshStageSlots);

        w.WriteStartArray(nameof(SaveData.stageStatsArray));
        foreach (var stats in d.stageStatsArray ?? Fresh(SaveData.FreshStageStats(SaveData.FreshStageStatsEntries), nameof(SaveData.stageStatsArray)))
        {
            // A single null entry is written as a fresh one instead of being skipped, because the
            // index is the difficulty and skipping would shift the later entries.
            var s = stats ?? Fresh<StageStats>("an entry of " + nameof(SaveData.stageStatsArray));
            w.WriteStartObject();
            w.WriteNumber(nameof(StageStats.highScore), s.highScore);
            w.WriteNumber(nameof(StageStats.maxLevel), s.maxLevel);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        var p = d.playData ?? Fresh<PlayData>(nameof(SaveData.playData));
        w.WriteStartObject(nameof(SaveData.playData));
        w.WriteStartObject(nameof(PlayData.playTime));
        w.WriteNumber(nameof(SimpleTimeSpan.hours), p.playTime.hours);
        w.WriteNumber(nameof(SimpleTimeSpan.minutes), p.playTime.minutes);
        w.WriteNumber(nameof(SimpleTimeSpan.seconds), p.playTime.seconds);
        w.WriteEndObject();
        w.WriteNumber(nameof(PlayData.gamePlayedTimes), p.gamePlayedTimes);
        w.WriteNumber(nameof(PlayData.damagedTimes), p.damagedTimes);
        w.WriteNumber(nameof(PlayData.collectedPowerUp), p.collectedPowerUp);
        w.WriteNumber(nameof(PlayData.collecedCoins), p.collecedCoins);
        w.WriteNumber(nameof(PlayData.enemiesDefeated), p.enemiesDefeated);
        w.WriteNumber(nameof(PlayData.bossesDefeated), p.bossesDefeated);
        w.WriteEndObject();

        var g = d.gameSettings ?? Fresh<GameSettings>(nameof(SaveData.gameSettings));
        w.WriteStartObject(nameof(SaveData.gameSettings));
        WriteFloat(w, nameof(GameSettings.bgmVolume), g.bgmVolume, GameSettings.DefaultBgmVolume);
        WriteFloat(w, nameof(GameSettings.seVolume), g.seVolume, GameSettings.DefaultSeVolume);
        WriteFloat(w, nameof(GameSettings.touchSensivity), g.touchSensivity, GameSettings.DefaultTouchSensivity);
        w.WriteNumber(nameof(GameSettings.language), (int)g.language);
        // Adds its keys to the gameSettings object while that is still open, so it must run before
        // the end of the object is written.
        DesktopSettingsJson.Write(w, g);
        w.WriteEndObject();

        w.WriteBoolean(nameof(SaveData.isRequestedReview), d.isRequestedReview);
        w.WriteEndObject();
    }

    /// <summary>
    /// An array that exists is written at its own length, whatever that is; freshLength matters
    /// only when the array is null, and then that many false values are written.
    /// </summary>
    private static void WriteBools(Utf8JsonWriter w, string key, bool[] values, int freshLength)
    {
        w.WriteStartArray(key);
        foreach (bool b in values ?? Fresh(new bool[freshLength], key)) w.WriteBooleanValue(b);
        w.WriteEndArray();
    }

    /// <summary>
    /// Only the written text gets the default; the setting in memory keeps its non-finite value.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, string key, float value, float fresh)
    {
        // JSON has no NaN or infinity; such a value can only come from a bug, so write the setting's default.
        if (!float.IsFinite(value))
        {
            Log.Warning($"save data: {key} is {value}; writing {FormatFloat(fresh)} instead");
            value = fresh;
        }
        w.WritePropertyName(key);
        // The writer's own number methods would print 1.0 as 1, so the text is put in raw.
        // Validation can be skipped because FormatFloat gives a valid JSON number for any finite
        // value, and the check above has ruled out the others.
        w.WriteRawValue(FormatFloat(value), skipInputValidation: true);
    }

    private static T Fresh<T>(string what) where T : new() => Fresh(new T(), what);

    /// <summary>
    /// Meant for the right side of ??, which is evaluated only when the left side is null, so the
    /// warning appears just for parts that really are missing.
    /// </summary>
    private static T Fresh<T>(T fresh, string what)
    {
        Log.Warning($"save data: {what} is missing; writing fresh values");
        return fresh;
    }

    // ---------------------------------------------------------------- reading

    /// <summary>
    /// The most entries a loaded array keeps, far above the characters and stages that exist: a longer one can only
    /// come from an edited or damaged file, and taking it whole would make every later save rewrite it.
    /// </summary>
    public const int MaxEntries = 1024;

    /// <summary>
    /// Reads a record from UTF-8 JSON. Never throws for bad text: every value that can be read is kept, the rest
    /// are fresh values, and each thing mended is added to <paramref name="faults"/> (extra keys are ignored
    /// without a fault). Arrays keep the length they have, but are padded to the fresh length when shorter and cut
    /// to <see cref="MaxEntries"/> when longer.
    /// </summary>
    public static SaveData Read(ReadOnlySpan<byte> utf8, ICollection<string> faults)
    {
        // An error and a tree can come back together: text that breaks off after "coin":5, still
        // yields an object holding coin. The limit applies to the keys of objects as well as to
        // array entries.
        var root = JsonTree.Parse(utf8, out string? error, MaxEntries);
        if (error != null) faults.Add($"not readable JSON: {error}");
        var reader = new RecordReader(faults);
        // A broken file still goes through the full read, so values before the break survive and
        // each expected key after it is reported as missing.
        if (root?.Kind == JsonValueKind.Object) return reader.ReadSaveData(root);
        if (root != null) faults.Add($"the file holds {JsonTree.Describe(root)}, not an object");
        // Reached with at least one fault noted: either the root is of the wrong kind, or there is
        // no root, in which case Parse has set an error.
        return new SaveData();
    }

    public static SaveData Read(string json, ICollection<string> faults) => Read(Encoding.UTF8.GetBytes(json), faults);

    /// <summary>Takes values out of a read tree, noting each one it cannot take.</summary>
    private sealed class RecordReader(ICollection<string> faults)
    {
        /// <summary>
        /// Starts from a fresh record and overwrites it key by key. When playData or gameSettings
        /// is missing or not an object, the fresh one stays and one fault covers it, not one for
        /// each field inside.
        /// </summary>
        public SaveData ReadSaveData(JsonTree o)
        {
            var d = new SaveData();
            NoteDropped(o, "the record");
            d.coin = Int(o, nameof(d.coin), "", d.coin);
            d.unlockedCharacters = Bools(o, nameof(d.unlockedCharacters), "", SaveData.FreshCharacterSlots);
            d.unlockedStage = Bools(o, nameof(d.unlockedStage), "", SaveData.FreshStageSlots);
            d.stageStatsArray = ReadStageStatsArray(o, nameof(d.stageStatsArray));
            if (ObjectAt(o, nameof(d.playData), "") is { } p) d.playData = ReadPlayData(p, nameof(d.playData) + ".");
            if (ObjectAt(o, nameof(d.gameSettings), "") is { } g) d.gameSettings = ReadGameSettings(g, nameof(d.gameSettings) + ".");
            d.isRequestedReview = Bool(o.Member(nameof(d.isRequestedReview)), nameof(d.isRequestedReview), d.isRequestedReview);
            return d;
        }

        /// <summary>
        /// The result has at least FreshStageStatsEntries entries, none of them null. With 2
        /// entries in the file, count is max(2, 4) = 4: entries 0 and 1 are read, 2 and 3 stay
        /// fresh, and one fault is noted. With 6 in the file, all 6 are kept.
        /// </summary>
        private StageStats[] ReadStageStatsArray(JsonTree o, string key)
        {
            var items = ArrayAt(o, key, "");
            int count = Math.Max(items?.Count ?? 0, SaveData.FreshStageStatsEntries);
            if (items != null && items.Count < SaveData.FreshStageStatsEntries)
                faults.Add($"{key} has {items.Count} entries; filled up to {SaveData.FreshStageStatsEntries} with fresh ones");
            var stats = new StageStats[count];
            for (int i = 0; i < count; i++)
            {
                stats[i] = new StageStats();
                if (items == null || i >= items.Count) continue;
                string path = $"{key}[{i}]";
                // A bad entry keeps its place as a fresh one, so the entries after it still belong
                // to their own difficulty.
                if (items[i].Kind != JsonValueKind.Object) { faults.Add($"{path} is {JsonTree.Describe(items[i])}, not an object; using fresh values"); continue; }
                NoteDropped(items[i], path);
                stats[i].highScore = Int(items[i], nameof(StageStats.highScore), path + ".", 0);
                stats[i].maxLevel = Int(items[i], nameof(StageStats.maxLevel), path + ".", 0);
            }
            return stats;
        }

        /// <summary>
        /// The prefix ends in a dot and is put before each key in a fault, giving paths such as
        /// playData.playTime.hours.
        /// </summary>
        private PlayData ReadPlayData(JsonTree o, string prefix)
        {
            var p = new PlayData();
            if (ObjectAt(o, nameof(p.playTime), prefix) is { } t)
            {
                string at = prefix + nameof(p.playTime) + ".";
                // Fields are set directly: the record keeps stored values as they are, without carrying.
                p.playTime.hours = Int(t, nameof(SimpleTimeSpan.hours), at, 0);
                p.playTime.minutes = Int(t, nameof(SimpleTimeSpan.minutes), at, 0);
                p.playTime.seconds = Int(t, nameof(SimpleTimeSpan.seconds), at, 0);
            }
            p.gamePlayedTimes = Int(o, nameof(p.gamePlayedTimes), prefix, 0);
            p.damagedTimes = Int(o, nameof(p.damagedTimes), prefix, 0);
            p.collectedPowerUp = Int(o, nameof(p.collectedPowerUp), prefix, 0);
            p.collecedCoins = Int(o, nameof(p.collecedCoins), prefix, 0);
            p.enemiesDefeated = Int(o, nameof(p.enemiesDefeated), prefix, 0);
            p.bossesDefeated = Int(o, nameof(p.bossesDefeated), prefix, 0);
            return p;
        }

        /// <summary>
        /// Each fallback is the value the new GameSettings already holds, so the defaults are
        /// defined in that class alone.
        /// </summary>
        private GameSettings ReadGameSettings(JsonTree o, string prefix)
        {
            var g = new GameSettings();
            g.bgmVolume = Float(o, nameof(g.bgmVolume), prefix, g.bgmVolume);
            g.seVolume = Float(o, nameof(g.seVolume), prefix, g.seVolume);
            g.touchSensivity = Float(o, nameof(g.touchSensivity), prefix, g.touchSensivity);
            // Any integer is kept: texts are chosen only for exactly 0 or 1.
            g.language = (Language)Int(o, nameof(g.language), prefix, (int)g.language);
            DesktopSettingsJson.Read(o, prefix, g, faults);
            return g;
        }

        /// <summary>
        /// Covers objects; ArrayAt reports cut arrays itself. With 1030 keys, 1024 are kept and 6
        /// counted as dropped, and a known key among those 6 is then also reported as missing.
        /// </summary>
        private void NoteDropped(JsonTree o, string what)
        {
            if (o.Dropped > 0 && o.Members is { } members)
                faults.Add($"{what} has {members.Count + o.Dropped} keys, more than a save holds; read the first {members.Count}");
        }

        /// <summary>
        /// Null means the key is absent, and the fault is already noted, so callers must not add
        /// another. A key holding a JSON null does return a value, which callers then report as the
        /// wrong kind.
        /// </summary>
        private JsonTree? MemberAt(JsonTree o, string key, string prefix)
        {
            var value = o.Member(key);
            if (value == null) faults.Add($"{prefix}{key} is missing; using its fresh value");
            return value;
        }

        private JsonTree? ObjectAt(JsonTree o, string key, string prefix)
        {
            var value = MemberAt(o, key, prefix);
            if (value?.Kind == JsonValueKind.Object) NoteDropped(value, prefix + key);
            if (value == null || value.Kind == JsonValueKind.Object) return value;
            faults.Add($"{prefix}{key} is {JsonTree.Describe(value)}, not an object; using fresh values");
            return null;
        }

        /// <summary>
        /// Null tells the caller to use fresh values, with the reason already in the fault list. An
        /// empty array is returned as a list of length zero and is left to the caller to fill up.
        /// </summary>
        private List<JsonTree>? ArrayAt(JsonTree o, string key, string prefix)
        {
            var value = MemberAt(o, key, prefix);
            if (value == null) return null;
            if (value.Items is { } items)
            {
                if (value.Dropped > 0)
                    faults.Add($"{prefix}{key} has {items.Count + value.Dropped} entries, more than a save holds; kept the first {items.Count}");
                return items;
            }
            faults.Add($"{prefix}{key} is {JsonTree.Describe(value)}, not an array; using fresh values");
            return null;
        }

        /// <summary>
        /// A file with 150 of 200 entries gives 200 values, the last 50 false, and one fault for
        /// the shortage. Each entry that is not a boolean adds its own fault and becomes false.
        /// </summary>
        private bool[] Bools(JsonTree o, string key, string prefix, int freshLength)
        {
            var items = ArrayAt(o, key, prefix);
            if (items != null && items.Count < freshLength)
                faults.Add($"{prefix}{key} has {items.Count} entries; filled up to {freshLength} with false");
            var values = new bool[Math.Max(items?.Count ?? 0, freshLength)];
            for (int i = 0; items != null && i < items.Count; i++)
                values[i] = Bool(items[i], $"{prefix}{key}[{i}]", false);
            return values;
        }

        /// <summary>
        /// Takes the value itself, not a key, so that it serves array entries too; that is why it
        /// reports a missing value here instead of through MemberAt.
        /// </summary>
        private bool Bool(JsonTree? value, string path, bool fresh)
        {
            switch (value?.Kind)
            {
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                case null: faults.Add($"{path} is missing; using {Text(fresh)}"); return fresh;
                default: faults.Add($"{path} is {JsonTree.Describe(value)}, not true or false; using {Text(fresh)}"); return fresh;
            }
        }

        /// <summary>
        /// The fresh value is used only when the key is absent or holds something other than a
        /// number. A number that does not fit is cut or clamped by ParseInt, which keeps the result
        /// as near to the file as an int allows.
        /// </summary>
        private int Int(JsonTree o, string key, string prefix, int fresh)
        {
            var value = MemberAt(o, key, prefix);
            if (value == null) return fresh;
            if (value.Kind != JsonValueKind.Number || value.NumberText is not { } number)
            {
                faults.Add($"{prefix}{key} is {JsonTree.Describe(value)}, not a number; using {fresh}");
                return fresh;
            }
            int result = ParseInt(number, out string? problem);
            if (problem != null) faults.Add($"{prefix}{key}: {problem}");
            return result;
        }

        /// <summary>
        /// Unlike Int, a number out of range is not clamped: 1e60 gives the fresh value.
        /// </summary>
        private float Float(JsonTree o, string key, string prefix, float fresh)
        {
            var value = MemberAt(o, key, prefix);
            if (value == null) return fresh;
            if (value.Kind != JsonValueKind.Number || value.NumberText is not { } number)
            {
                faults.Add($"{prefix}{key} is {JsonTree.Describe(value)}, not a number; using {FormatFloat(fresh)}");
                return fresh;
            }
            if (TryParseFloat(number, out float result)) return result;
            faults.Add($"{prefix}{key}: {number} is beyond the range of a float; using {FormatFloat(fresh)}");
            return fresh;
        }

        private static string Text(bool b) => b ? "true" : "false";
    }

    /// <summary>
    /// Any JSON number as an int: 3, 3.0, 3e0 and 0.3E1 are all 3. A fraction is cut toward zero and a value beyond
    /// the int range is clamped to it; both are reported through <paramref name="problem"/>.
    /// </summary>
    public static int ParseInt(string number, out string? problem)
    {
        problem = null;
        // Plain whole numbers take this exact path: 3000000000 fits a long and is then clamped to
        // 2147483647 with a problem noted. Text with a point or an exponent, such as 3.0 or 3e0,
        // fails here and goes on to the double below.
        if (long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
            return ClampToInt(whole, number, ref problem);
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || double.IsNaN(d))
        {
            problem = $"{number} is not a number; using 0";
            return 0;
        }
        double truncated = Math.Truncate(d);
        // 2.9 becomes 2 and -2.9 becomes -2, both reported, while 3.0 equals its truncated value
        // and passes silently.
        if (truncated != d) problem = $"{number} is not a whole number; using {FormatWhole(truncated)}";
        // Only the sign is handed on, since a double this large may not fit a long; the message
        // quotes the number's own text, so no detail is lost. For 3000000000.5 the range message
        // replaces the one about the fraction. Past this check the cast to int is exact.
        if (truncated > int.MaxValue || truncated < int.MinValue) return ClampToInt(truncated > 0 ? long.MaxValue : long.MinValue, number, ref problem);
        return (int)truncated;
    }

    private static string FormatWhole(double d) => d.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves problem untouched when the value fits and overwrites it when it does not.
    /// </summary>
    private static int ClampToInt(long value, string number, ref string? problem)
    {
        if (value >= int.MinValue && value <= int.MaxValue) return (int)value;
        int clamped = value > 0 ? int.MaxValue : int.MinValue;
        problem = $"{number} is beyond the range of an int; using {clamped}";
        return clamped;
    }

    /// <summary>Any JSON number as a finite float; false when it is too large for one.</summary>
    public static bool TryParseFloat(string number, out float value)
    {
        value = 0f;
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return false;
        // Narrowing turns a double too large for a float into infinity, which the next check
        // refuses: 1e39 gives false, whereas 1e-60 shrinks to 0 and is accepted. The out value may
        // be infinite when the result is false, so use it only on true.
        value = (float)d;
        return float.IsFinite(value);
    }
}
