/*
 * Covers what the game keeps in the preference store and how it is scrambled. The first class
 * saves and loads progress through Static, the second reads and writes flags and times through
 * GameData, and the third checks the XOR cipher and the key settings beneath them. Tests often
 * write a stored text directly, load it and compare the fields, which pins down the fallback for
 * each kind of bad value. The fixture empties the store around each test, so a fresh install is
 * the starting point.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class FoundationStateTests : FoundationFixture
{
    /// <summary>
    /// Looked up on each use, so a test that starts the engine twice does not hold on to the object
    /// of the first run.
    /// </summary>
    private static Static State => Static.Instance;

    /// <summary>
    /// The order matters. ObjectManager comes first because the map data is sized by its number of
    /// released levels, and user data is loaded before it is saved, so that a first run writes the
    /// starting values and a later one writes back what it read.
    /// </summary>
    private static void StartGameScene(int releasedLevels = 1200)
    {
        new Node("Objects").Add<ObjectManager>().m_releaseMapCount = releasedLevels;
        State.LoadGiftBoxOpenCount();
        State.LoadUserData();
        State.SaveUserData();
        State.LoadUserMapData();
    }

    [Fact]
    public void FreshInstallStartsWithTheStartingProgressAndStoresItScrambled()
    {
        StartGameScene();

        Assert.Equal((1, 1000, 1, 1, 1, 0, 5), (State.s_bestLevel, State.s_coinCount, State.s_item1Count,
            State.s_item2Count, State.s_item3Count, State.s_getStarCount, State.s_rewardStarCount));
        Assert.Equal(1200, State.s_levelScores.Count);
        Assert.All(State.s_levelScores, s => Assert.Equal(0, s));
        Assert.All(State.s_levelStars, s => Assert.Equal(0, s));

        var storedCoins = Prefs.GetString(PrefKeys.CoinCount);
        // The store must not show the number as plain text, yet decrypting it must give exactly
        // "1000".
        Assert.NotEqual("1000", storedCoins);
        Assert.Equal("1000", KVCipher.DecryptXOR(storedCoins));
    }

    [Fact]
    public void SavedProgressReadsBackOnTheNextRun()
    {
        StartGameScene(releasedLevels: 10);
        State.s_bestLevel = 12;
        // A negative balance is kept as it is and not raised to zero.
        State.s_coinCount = -5;
        State.s_item3Count = 9;
        State.s_getStarCount = 4;
        State.SaveUserData();
        State.SaveStarCount();
        // Arguments are level, stars and score. Levels count from 1 and the lists from 0, so level
        // 3 is read back at index 2.
        State.SaveUserMapData(3, 2, 4500);
        State.SaveUserMapData(11, 3, 9999); // beyond the released levels: not stored

        Engine.Start(Host, 7); // a new run over the same store
        // One more level is released than before, so index 10 now exists and can show that level
        // 11 was not stored.
        StartGameScene(releasedLevels: 11);

        Assert.Equal((12, -5, 9, 4), (State.s_bestLevel, State.s_coinCount, State.s_item3Count, State.s_getStarCount));
        Assert.Equal((4500, 2), (State.s_levelScores[2], State.s_levelStars[2]));
        Assert.Equal((0, 0), (State.s_levelScores[10], State.s_levelStars[10]));
    }

    // A stored text is written scrambled unless it is marked as raw (what a hand edit would leave).
    [Theory]
    [InlineData(PrefKeys.BestLevel, "0", false, 1)]
    [InlineData(PrefKeys.BestLevel, "-3", false, 1)]
    [InlineData(PrefKeys.BestLevel, "42", false, 42)]
    [InlineData(PrefKeys.BestLevel, "%%not base64%%", true, 1)]
    [InlineData(PrefKeys.CoinCount, "abc", false, 0)]
    [InlineData(PrefKeys.CoinCount, "%%not base64%%", true, 0)]
    [InlineData(PrefKeys.CoinCount, "2147483648", false, 0)]
    [InlineData(PrefKeys.Item2Count, "-1", false, -1)]
    [InlineData(PrefKeys.StarCount, "7", false, 7)]
    public void StoredScrambledNumbersReadByTheirRules(string key, string stored, bool raw, int expected)
    {
        // The rules differ by key. The best level falls back to 1 for anything below 1 or
        // unreadable. Coins fall back to 0 for text that is no int, including 2147483648, one
        // above the largest int. An item count keeps -1.
        Prefs.SetString(key, raw ? stored : KVCipher.EncryptXOR(stored));
        State.LoadUserData();

        // The last arm serves StarCount; a new key in the data needs an arm of its own or it is
        // compared with the star count.
        var actual = key switch
        {
            PrefKeys.BestLevel => State.s_bestLevel,
            PrefKeys.CoinCount => State.s_coinCount,
            PrefKeys.Item2Count => State.s_item2Count,
            _ => State.s_getStarCount,
        };
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(null, 50, 0, 5)]
    [InlineData("0", 50, 0, 5)]
    [InlineData("1", 50, 1, 15)]
    [InlineData("2", 5, 2, 30)]
    [InlineData("3", 5, 3, 50)]
    [InlineData("4", 5, 4, 50)] // a cloud load onto a fresh install must not keep 5
    [InlineData("9", 15, 9, 50)]
    [InlineData("-2", 15, -2, 15)]
    public void GiftBoxCountSetsTheStarsNeeded(string? storedCount, int neededBefore, int count, int needed)
    {
        if (storedCount != null) Prefs.SetString(PrefKeys.GiftBoxOpenCount, KVCipher.EncryptXOR(storedCount));
        // The value before differs from the expected one except in the last row, where a negative
        // count must leave it alone. Counts 0, 1 and 2 need 5, 15 and 30 stars, and 3 or more need
        // 50.
        State.s_rewardStarCount = neededBefore;

        State.LoadGiftBoxOpenCount();

        Assert.Equal((count, needed), (State.s_giftOpenCount, State.s_rewardStarCount));
    }

    [Fact]
    public void UnreadableDailyTimeKeepsTheCurrentValue()
    {
        State.s_dailyBonusTime = "123";
        State.SaveDailyBonusTime();
        Prefs.SetString(PrefKeys.DailyVideoBonusTime, "%%not base64%%");
        // Memory now differs from the store, so reading "123" proves a load, while "55" can only
        // survive if the unreadable text is ignored.
        State.s_dailyBonusTime = "0";
        State.s_dailyVideoBonusTime = "55";

        State.LoadUserData();

        Assert.Equal(("123", "55"), (State.s_dailyBonusTime, State.s_dailyVideoBonusTime));
    }

    [Fact]
    public void NowTimeCountsWholeSecondsSince2015()
    {
        // 1 minute 30.9 seconds after the start of 2015 gives 90: the fraction is dropped, not
        // rounded.
        Static.Clock = () => new DateTime(2015, 1, 1, 0, 1, 30, 900, DateTimeKind.Utc);
        try
        {
            Assert.Equal(90, Static.NowTime());
        }
        finally
        {
            // The clock is static, so the fixed time could reach later tests if it were not put
            // back even after a failure.
            Static.Clock = () => DateTime.UtcNow;
        }
    }

    [Fact]
    public void ShuffleListKeepsEveryElementAndEmptiesTheArgument()
    {
        var input = new List<int> { 1, 2, 3, 4, 5 };

        var shuffled = Static.ShuffleList(input);

        // Unlike KVMisc.ShuffleList, this one moves the elements out of its argument, so a caller
        // must not go on using the input list.
        Assert.Empty(input);
        Assert.Equal([1, 2, 3, 4, 5], shuffled.Order());
    }
}

public sealed class FoundationGameDataTests : FoundationFixture
{
    private static GameData Data => GameData.Instance;

    [Fact]
    public void MarkerFlagsAreOnlyOnForTheirMarker()
    {
        // A plain 1 does not switch a flag on; each one is on just for its own marker number.
        Prefs.SetInt(PrefKeys.AdsFree, 1);
        Prefs.SetInt(PrefKeys.GetReservationReward, 1);
        Assert.False(Data.IsAdsFree);
        Assert.False(Data.IsGetReservationReward);

        Data.IsAdsFree = true;
        Data.IsGetReservationReward = true;
        Assert.True(Data.IsAdsFree);
        Assert.True(Data.IsGetReservationReward);

        Data.IsAdsFree = false;
        Assert.False(Data.IsAdsFree);
        Assert.True(Data.IsGetReservationReward);
        // AdsFree is off here and the other flag on. The stored off value must match neither that
        // marker nor 0 or 1.
        Assert.NotEqual(Prefs.GetInt(PrefKeys.AdsFree), Prefs.GetInt(PrefKeys.GetReservationReward));
        Assert.DoesNotContain(Prefs.GetInt(PrefKeys.AdsFree), new[] { 0, 1 });
    }

    [Theory]
    [InlineData("gb", true)]
    [InlineData("DE", true)]
    [InlineData("hu", true)]
    [InlineData("US", false)]
    [InlineData("KR", false)]
    [InlineData("", false)]
    public void EuConsentDependsOnTheLocaleCountry(string country, bool isEu)
    {
        System.LocaleCountry = country;

        Assert.Equal(isEu, Data.IsLocaleEU);
        // Before any answer is stored, consent counts as given outside the EU and as missing
        // inside it. The country is compared without regard to case.
        Assert.Equal(!isEu, Data.IsAcceptedStipulationEU);
        Data.IsAcceptedStipulationEU = true;
        Assert.True(Data.IsAcceptedStipulationEU);
    }

    [Fact]
    public void DayCheckerTimeIsZeroUntilStoredAndThenReadsBack()
    {
        Assert.Equal("0", Data.DayCheckerTime);

        Data.DayCheckerTime = "318211200";

        Assert.Equal("318211200", Data.DayCheckerTime);
        Assert.NotEqual("318211200", Prefs.GetString(PrefKeys.DayCheckerTime));
    }
}

public sealed class FoundationCipherTests : FoundationFixture
{
    [Theory]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("1000")]
    [InlineData("318211200 and a text longer than the key, with ünïcödé")]
    public void ScramblingRoundTrips(string text)
    {
        var scrambled = KVCipher.EncryptXOR(text);

        Assert.Equal(text, KVCipher.DecryptXOR(scrambled));
        if (text.Length > 0) Assert.NotEqual(KVMisc.EncodeBase64(text), scrambled);
    }

    [Fact]
    public void TheKeyRepeatsOverALongerText()
    {
        KestrovaSettings.XorKey = "ab";

        var mixed = KVMisc.DecodeBase64(KVCipher.EncryptXOR("aaa"));

        // The third character meets the first key letter again: a^a is 0, a^b is 3, a^a is 0.
        Assert.Equal(new[] { '\0', (char)('a' ^ 'b'), '\0' }, mixed.ToCharArray());
    }

    [Fact]
    public void InvalidBase64IsReportedAsAFailure()
    {
        Assert.Throws<FormatException>(() => KVCipher.DecryptXOR("%%not base64%%"));
        Assert.False(KVCipher.TryDecryptXOR("%%not base64%%", out _));
        // "é" is two bytes in UTF-8, C3 A9, and those are what gets encoded.
        Assert.Equal("w6k=", KVMisc.EncodeBase64("é"));
    }

    [Fact]
    public void TheBuiltInKeyIsAsciiLetters()
    {
        Assert.NotEmpty(KestrovaSettings.XorKey);
        Assert.All(KestrovaSettings.XorKey, c => Assert.True(char.IsAsciiLetter(c)));
        Assert.Equal(16, KestrovaSettings.RijndaelKey.Length);
        // AES needs an IV of 16 bytes, and 16 is also its shortest key length.
        Assert.Equal(16, KestrovaSettings.RijndaelIV.Length);
    }

    [Fact]
    public void AMissingSettingsAssetGivesAnEmptyKeyWithoutFailing()
    {
        Host.ContentFolder = Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid());
        // Has to follow the folder change, so that the settings are looked up again in a folder
        // that does not exist.
        KestrovaSettings.Forget();

        Assert.Null(KestrovaSettings.NullableInstance);
        Assert.Equal("", KestrovaSettings.XorKey);
        Assert.Equal("MTI=", KVCipher.EncryptXOR("12"));
    }
}
