/*
 * Pins down the exact JSON text SaveDataJson writes for a save record and how it mends text that
 * is damaged, incomplete or oddly typed. Many tests take FreshText or the text of a Distinct
 * record, change a fragment by string replacement, read the result and look at both the record and
 * the list of faults. Whole records are compared through WriteText, so one string comparison
 * covers all written fields.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Tests.Persistence;

public class SaveDataJsonTests : SaveFolderTest
{
    private static string Repeat(string item, int count) => string.Join(",", Enumerable.Repeat(item, count));

    /// <summary>
    /// Spelled out here rather than produced by the writer, so a change in key order, spelling,
    /// spacing or array length shows up as a failure. The number tests also use it as their base,
    /// replacing "coin":0 and "touchSensivity":1.0, so those fragments have to stay in it.
    /// </summary>
    private static readonly string FreshText =
        "{\"coin\":0," +
        "\"unlockedCharacters\":[" + Repeat("false", 200) + "]," +
        "\"unlockedStage\":[" + Repeat("false", 10) + "]," +
        "\"stageStatsArray\":[" + Repeat("{\"highScore\":0,\"maxLevel\":0}", 4) + "]," +
        "\"playData\":{\"playTime\":{\"hours\":0,\"minutes\":0,\"seconds\":0},\"gamePlayedTimes\":0,\"damagedTimes\":0," +
        "\"collectedPowerUp\":0,\"collecedCoins\":0,\"enemiesDefeated\":0,\"bossesDefeated\":0}," +
        "\"gameSettings\":{\"bgmVolume\":0.5,\"seVolume\":0.5,\"touchSensivity\":1.0,\"language\":0}," +
        "\"isRequestedReview\":false}";

    /// <summary>A record whose every field differs from the fresh one.</summary>
    private static SaveData Distinct()
    {
        var d = new SaveData { coin = 42, isRequestedReview = true };
        // Index 7 lets a test see entries shift: in the "bad array entries" case two entries are
        // replaced by three, so this true has to turn up at index 8 of 201.
        d.unlockedCharacters[0] = d.unlockedCharacters[7] = true;
        d.unlockedStage[0] = d.unlockedStage[1] = true;
        d.stageStatsArray[0].highScore = 12345;
        d.stageStatsArray[3].maxLevel = 9;
        d.playData.playTime = new SimpleTimeSpan(1, 2, 3);
        d.playData.gamePlayedTimes = 3;
        d.playData.damagedTimes = 4;
        d.playData.collectedPowerUp = 5;
        d.playData.collecedCoins = 6;
        d.playData.enemiesDefeated = 7;
        d.playData.bossesDefeated = 8;
        d.gameSettings.bgmVolume = 0.25f;
        d.gameSettings.seVolume = 0.75f;
        d.gameSettings.touchSensivity = 2f;
        d.gameSettings.language = Language.English;
        return d;
    }

    private static SaveData Read(string json, out List<string> faults)
    {
        faults = new List<string>();
        return SaveDataJson.Read(json, faults);
    }

    [Fact]
    public void FreshRecord_IsWrittenAsExactCompactText_WithoutByteOrderMark()
    {
        byte[] bytes = SaveDataJson.Write(new SaveData());
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal(FreshText, Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Whole values carry ".0", so 1 becomes "1.0"; forms with an exponent, such as "1E+20", need
    /// no fraction, since JSON accepts them as they are.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(1f, "1.0")]
    [InlineData(0f, "0.0")]
    [InlineData(-2f, "-2.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(0.3333333f, "0.3333333")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(1.5e-7f, "1.5E-07")]
    public void Floats_AreWrittenInTheShortestRoundTripForm_WithAFractionOrExponent(float value, string expected)
    {
        string text = SaveDataJson.FormatFloat(value);
        Assert.Equal(expected, text);
        Assert.Equal(value, float.Parse(text, CultureInfo.InvariantCulture));
        Assert.Equal(JsonValueKind.Number, JsonDocument.Parse(text).RootElement.ValueKind);
    }

    /// <summary>
    /// JSON has no notation for NaN or the infinities, so writing them through would make the whole
    /// file unreadable.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteSettings_AreWrittenAsTheirDefaults_AndLogged(float bad)
    {
        var d = new SaveData();
        d.gameSettings.bgmVolume = d.gameSettings.touchSensivity = bad;

        string text = SaveDataJson.WriteText(d);

        Assert.Contains("\"gameSettings\":{\"bgmVolume\":0.5,\"seVolume\":0.5,\"touchSensivity\":1.0,", text);
        Assert.Equal(2, CountLogged(LogType.Warning));
        JsonDocument.Parse(text).Dispose();
    }

    [Fact]
    public void MissingParts_InMemory_AreWrittenAsFreshValues_WithoutThrowing()
    {
        // Parts the record never lacks by construction, taken away on purpose: the writer must still cope.
        var d = new SaveData { unlockedCharacters = null!, stageStatsArray = [null!, new StageStats { highScore = 3 }], playData = null!, gameSettings = null! };
        // Faults are discarded here because the array of two stage entries is shorter than the
        // usual four, which the reader reports by itself.
        var back = Read(SaveDataJson.WriteText(d), out _);
        Assert.Equal(200, back.unlockedCharacters.Length);
        Assert.Equal(3, back.stageStatsArray[1].highScore);
        Assert.Equal(0.5f, back.gameSettings.bgmVolume);
        // Four parts are missing: the character array, the first stage entry, playData and
        // gameSettings.
        Assert.True(CountLogged(LogType.Warning) >= 4);
    }

    /// <summary>
    /// Arrays longer than the fresh 200, 10 and 4 entries must come back at full length; cutting
    /// them would lose progress stored in the extra entries.
    /// </summary>
    [Fact]
    public void RoundTrip_ReproducesEveryField_IncludingLongArraysAndExtremes()
    {
        var d = Distinct();
        d.coin = int.MinValue;
        d.playData.bossesDefeated = int.MaxValue;
        d.unlockedCharacters = new bool[250];
        d.unlockedCharacters[249] = true;
        d.unlockedStage = new bool[12];
        d.stageStatsArray = SaveDataJsonTestsExtensions.Stats(6, i => new StageStats { highScore = i * 100, maxLevel = -i });
        d.playData.playTime = new SimpleTimeSpan { hours = 7, minutes = 75, seconds = -1 }; // kept as stored
        d.gameSettings.bgmVolume = 0.123456789f;
        d.gameSettings.language = (Language)7;

        string text = SaveDataJson.WriteText(d);
        var back = Read(text, out var faults);

        Assert.Empty(faults);
        Assert.Equal(text, SaveDataJson.WriteText(back));
        Assert.Equal((250, 12, 6), (back.unlockedCharacters.Length, back.unlockedStage.Length, back.stageStatsArray.Length));
        Assert.Equal((7, 75, -1), (back.playData.playTime.hours, back.playData.playTime.minutes, back.playData.playTime.seconds));
        Assert.Equal(0.123456789f, back.gameSettings.bgmVolume);
        Assert.Equal((Language)7, back.gameSettings.language);
        Assert.Contains("\"language\":7", text);
    }

    /// <summary>
    /// The last column tells whether a fault is expected. Notation does not matter: 70E-1 is
    /// exactly 7 and passes quietly. A value out of range is clamped, so 2147483648 becomes
    /// 2147483647, and a fraction is cut towards zero, so -3.5 becomes -3 and not -4; both are
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("7", 7, false)]
    [InlineData("7.0", 7, false)]
    [InlineData("7e0", 7, false)]
    [InlineData("0.7E1", 7, false)]
    [InlineData("70E-1", 7, false)]
    [InlineData("-3", -3, false)]
    [InlineData("-0", 0, false)]
    [InlineData("2147483647", int.MaxValue, false)]
    [InlineData("2147483648", int.MaxValue, true)]
    [InlineData("-2147483649", int.MinValue, true)]
    [InlineData("99999999999999999999999", int.MaxValue, true)]
    [InlineData("1e400", int.MaxValue, true)]
    [InlineData("-1e400", int.MinValue, true)]
    [InlineData("3.5", 3, true)]
    [InlineData("-3.5", -3, true)]
    public void AnyJsonNumber_IsReadAsAnInt_ClampedAndTruncatedWhenItMustBe(string number, int expected, bool mended)
    {
        var d = Read(FreshText.Replace("\"coin\":0", "\"coin\":" + number), out var faults);
        Assert.Equal(expected, d.coin);
        Assert.Equal(mended, faults.Count > 0);
    }

    /// <summary>
    /// Floats differ from ints at the edges: 1e39 exceeds the largest float, about 3.4e38, and
    /// yields the default 1 instead of being clamped. 1e-50 is too small for a float and becomes 0
    /// without a fault. A negative value such as -0.25 passes, so no lower bound of zero is applied
    /// to this setting.
    /// </summary>
    [Theory]
    [InlineData("1", 1f, false)]
    [InlineData("2", 2f, false)]
    [InlineData("5e-1", 0.5f, false)]
    [InlineData("0.05E1", 0.5f, false)]
    [InlineData("-0.25", -0.25f, false)]
    [InlineData("1e-50", 0f, false)]
    [InlineData("1e39", 1f, true)]   // beyond float: the default
    [InlineData("-1e400", 1f, true)]
    public void AnyJsonNumber_IsReadAsAFloat_AndUsedAsItStands(string number, float expected, bool mended)
    {
        var d = Read(FreshText.Replace("\"touchSensivity\":1.0", "\"touchSensivity\":" + number), out var faults);
        Assert.Equal(expected, d.gameSettings.touchSensivity);
        Assert.Equal(mended, faults.Count > 0);
    }

    [Fact]
    public void ExtraKeys_AreIgnoredWithoutFault_AndKeysMatchOnlyByExactName()
    {
        string text = SaveDataJson.WriteText(Distinct());
        // The near misses "Coin" and "coin " and a nested value stand before the real key, so the
        // reader has to skip whole subtrees and still find coin afterwards.
        string withExtras = text.Replace("{\"coin\":42,", "{\"Coin\":1,\"coin \":2,\"later\":{\"nested\":[1,{\"x\":null}]},\"coin\":42,")
                                .Replace("\"language\":1", "\"language\":1,\"fontSize\":3.5");
        var d = Read(withExtras, out var faults);
        Assert.Empty(faults);
        Assert.Equal(text, SaveDataJson.WriteText(d));

        // With only "Coin" present, a match that ignored case would give 42 rather than 0.
        d = Read(text.Replace("\"coin\":", "\"Coin\":"), out faults);
        Assert.Equal(0, d.coin);
        Assert.Contains(faults, f => f.StartsWith("coin is missing"));
    }

    [Fact]
    public void ByteOrderMark_IsAccepted()
    {
        // EF BB BF is the UTF-8 byte order mark, which some editors put in front of the text.
        byte[] text = [0xEF, 0xBB, 0xBF, .. SaveDataJson.Write(Distinct())];
        var faults = new List<string>();
        Assert.Equal(42, SaveDataJson.Read(text, faults).coin);
        Assert.Empty(faults);
    }

    /// <summary>
    /// Covers empty text, roots that are not objects, cut-off text, a surplus closing brace, and
    /// 10000 nested lists, a depth that could exhaust the stack of a reader recursing without a
    /// limit.
    /// </summary>
    public static TheoryData<string> Unreadable() => new()
    {
        "", "   ", "hello", "{", "{\"coin\":", "[1,2]", "null", "42", "\"text\"",
        new string('[', 10000) + new string(']', 10000),
        "{\"coin\":1}}",
        "{\"coin\":1,\"unlockedCharacters\":[tru",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableText_NeverThrows_AndYieldsACompleteRecordWithFaults(string text)
    {
        var d = Read(text, out var faults);
        // The coin value is not checked, since some rows hold a readable "coin":1 before the
        // damage. What has to hold for each row is the full array lengths and the non-null
        // objects.
        Assert.NotEmpty(faults);
        Assert.Equal(200, d.unlockedCharacters.Length);
        Assert.Equal(10, d.unlockedStage.Length);
        Assert.All(d.stageStatsArray, Assert.NotNull);
        Assert.Equal(4, d.stageStatsArray.Length);
        Assert.NotNull(d.playData);
        Assert.NotNull(d.gameSettings);
    }

    [Fact]
    public void InvalidUtf8_NeverThrows()
    {
        var faults = new List<string>();
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue it, so the key name is
        // invalid while the braces, quotes and value around it are well formed.
        var d = SaveDataJson.Read([(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'], faults);
        Assert.Equal(0, d.coin);
        Assert.NotEmpty(faults);
    }

    [Fact]
    public void TruncatedText_KeepsEveryValueBeforeTheCut()
    {
        string text = SaveDataJson.WriteText(Distinct());
        // Ends inside the third entry: true and false are complete, "fal" is not. The read entries
        // are kept and the rest of the 200 filled with false, so the true at index 7 is lost and
        // one character stays unlocked.
        string cutInCharacters = text[..(text.IndexOf("\"unlockedCharacters\":[") + "\"unlockedCharacters\":[true,false,fal".Length)];
        var d = Read(cutInCharacters, out var faults);
        Assert.NotEmpty(faults);
        Assert.Equal(42, d.coin);
        Assert.Equal(200, d.unlockedCharacters.Length);
        Assert.True(d.unlockedCharacters[0]);
        Assert.Equal(1, d.GetNumOfCharactersUnlocked());
        Assert.False(d.unlockedStage[0]);

        // The text now stops in the middle of a number, where the reader cannot tell whether more
        // digits would follow.
        string cutInSettings = text[..(text.IndexOf("\"seVolume\":") + "\"seVolume\":0.7".Length)];
        d = Read(cutInSettings, out faults);
        Assert.NotEmpty(faults);
        Assert.Equal(12345, d.stageStatsArray[0].highScore);
        Assert.Equal(8, d.playData.bossesDefeated);
        Assert.Equal(0.25f, d.gameSettings.bgmVolume);
        Assert.Equal(0.5f, d.gameSettings.seVolume);          // 0.75 cut to 0.7 is not trusted
        Assert.Equal(1f, d.gameSettings.touchSensivity);
        Assert.Equal(Language.Japanese, d.gameSettings.language);
        Assert.False(d.isRequestedReview);
    }

    [Fact]
    public void ShortArrays_ArePaddedWithFreshValues_KeepingTheReadOnes()
    {
        string text = SaveDataJson.WriteText(Distinct());
        string shortened = System.Text.RegularExpressions.Regex.Replace(text, "\"unlockedCharacters\":\\[[^\\]]*\\]", "\"unlockedCharacters\":[true]");
        shortened = System.Text.RegularExpressions.Regex.Replace(shortened, "\"unlockedStage\":\\[[^\\]]*\\]", "\"unlockedStage\":[false,true]");
        // The stage entries are matched lazily up to the "playData" key that follows, so this
        // replacement depends on the order in which the writer puts its keys.
        shortened = System.Text.RegularExpressions.Regex.Replace(shortened, "\"stageStatsArray\":\\[.*?\\],\"playData\"",
            "\"stageStatsArray\":[{\"highScore\":5,\"maxLevel\":2}],\"playData\"");

        var d = Read(shortened, out var faults);

        // One fault per short array, not per missing entry: 199 characters are missing here but
        // count once.
        Assert.Equal(3, faults.Count);
        Assert.Equal((200, 10, 4), (d.unlockedCharacters.Length, d.unlockedStage.Length, d.stageStatsArray.Length));
        Assert.Equal(1, d.GetNumOfCharactersUnlocked());
        Assert.True(d.unlockedCharacters[0]);
        Assert.Equal(new[] { false, true }, d.unlockedStage.Take(2));
        Assert.DoesNotContain(true, d.unlockedStage.Skip(2));
        Assert.Equal((5, 2), (d.stageStatsArray[0].highScore, d.stageStatsArray[0].maxLevel));
        Assert.All(d.stageStatsArray.Skip(1), s => Assert.Equal((0, 0), (s.highScore, s.maxLevel)));
        Assert.Equal(42, d.coin);
    }

    /// <summary>A fragment of the distinct record's text, its broken replacement, and how the expected record differs.</summary>
    public static TheoryData<string, string, string, Action<SaveData>> BrokenFragments() => new()
    {
        { "missing top key", ",\"isRequestedReview\":true", "", d => d.isRequestedReview = false },
        { "missing object", "\"playData\":{", "\"unused\":{", d => d.playData = new PlayData() },
        { "missing nested key", "\"maxLevel\":9", "\"level\":9", d => d.stageStatsArray[3].maxLevel = 0 },
        { "string for int", "\"coin\":42", "\"coin\":\"42\"", d => d.coin = 0 },
        { "null for int", "\"gamePlayedTimes\":3", "\"gamePlayedTimes\":null", d => d.playData.gamePlayedTimes = 0 },
        { "object for array", "\"unlockedStage\":[true,true,", "\"unlockedStage\":{},\"x\":[", d => d.unlockedStage = new bool[10] },
        { "null for array", "\"stageStatsArray\":[", "\"stageStatsArray\":null,\"x\":[", d => d.stageStatsArray = new SaveData().stageStatsArray },
        { "array for object", "\"gameSettings\":{", "\"gameSettings\":[],\"x\":{", d => d.gameSettings = new GameSettings() },
        { "number for bool", "\"isRequestedReview\":true", "\"isRequestedReview\":1", d => d.isRequestedReview = false },
        { "bad array entries", "\"unlockedCharacters\":[true,false", "\"unlockedCharacters\":[null,\"yes\",{}", d => { d.unlockedCharacters = new bool[201]; d.unlockedCharacters[8] = true; } },
        { "bad stats entry", "\"stageStatsArray\":[{\"highScore\":12345,\"maxLevel\":0}", "\"stageStatsArray\":[7,{\"highScore\":12345,\"maxLevel\":0}", d => d.stageStatsArray = [new StageStats(), .. d.stageStatsArray] },
        { "string for float", "\"bgmVolume\":0.25", "\"bgmVolume\":\"loud\"", d => d.gameSettings.bgmVolume = 0.5f },
        { "object for time", "\"playTime\":{\"hours\":1,\"minutes\":2,\"seconds\":3}", "\"playTime\":true", d => d.playData.playTime = default },
    };

    /// <summary>
    /// Some broken fragments leave the tail of the old value behind. The replacement then opens an
    /// unknown key "x" that swallows it: "unlockedStage":{},"x":[ lets the leftover falses parse as
    /// an ignored list, so the text stays valid JSON and the wrong type is the one thing wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFragments))]
    public void WrongOrMissingValues_BecomeFresh_AndEverythingElseIsKept(string what, string fragment, string broken, Action<SaveData> expectedChange)
    {
        string text = SaveDataJson.WriteText(Distinct());
        // Without a match Replace would return the text unchanged, and the case would test
        // nothing.
        Assert.Contains(fragment, text);

        var d = Read(text.Replace(fragment, broken), out var faults);

        var expected = Distinct();
        expectedChange(expected);
        Assert.True(faults.Count > 0, what);
        Assert.Equal(SaveDataJson.WriteText(expected), SaveDataJson.WriteText(d));
    }
}

internal static class SaveDataJsonTestsExtensions
{
    /// <summary>
    /// Calls make once for each index from 0, so the entries are separate objects as long as make
    /// creates a new one each time.
    /// </summary>
    public static StageStats[] Stats(int count, Func<int, StageStats> make) => Enumerable.Range(0, count).Select(make).ToArray();
}
