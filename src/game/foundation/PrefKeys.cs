namespace Jellimo.Game;

/// <summary>Every key of the preference store, in one table. "Scrambled" values are <see cref="KVCipher"/> texts of
/// decimal numbers; a missing scrambled key is recognised by the sentinel its reader passes as the default.</summary>
public static class PrefKeys
{
    // Scrambled decimal texts.
    public const string BestLevel = "BestLevel";                     // sentinel "0" → 1; a value of 0 or less → 1
    public const string CoinCount = "CoinCount";                     // sentinel "-1" → 1000
    public const string Item1Count = "Item1Count";                   // hammer; sentinel "-1" → 1
    public const string Item2Count = "Item2Count";                   // line booster; sentinel "-1" → 1
    public const string Item3Count = "Item3Count";                   // colour bomb; sentinel "-1" → 1
    public const string StarCount = "StarCount";                     // sentinel "-1" → 0
    public const string GiftBoxOpenCount = "GiftBoxOpenCount";       // sentinel "-1" → 0
    public const string DailyBonusTime = "DailyBonusTime";           // seconds; sentinel "-1" keeps the value
    public const string DailyVideoBonusTime = "DailyVideoBonusTime"; // seconds; sentinel "-1" keeps the value
    public const string DayCheckerTime = "DayCheckerTime";           // seconds; sentinel "-1" → "0"

    // Plain integers.
    public const string LevelScoreFormat = "Sc{0}";                  // score of level n; absent 0
    public const string LevelStarFormat = "St{0}";                   // stars of level n; absent 0
    public const string AdsFree = "AdsFree";                         // marker, see GameData
    public const string GetReservationReward = "GetReservationReward"; // marker, see GameData
    public const string StipulationAllowedEU = "StipulationAllowedEU"; // 1 accepted; absent 0
    public const string StipulationAllowed = "StipulationAllowed";   // 1 accepted; absent 0
    public const string IsBgmOn = "IsBgmOn";                         // 1 on, 0 off; absent 1
    public const string IsFxOn = "IsFxOn";                           // 1 on, 0 off; absent 1
    public const string OldBgmOn = "isBgmOn";                        // absent 1; nothing reads it
    public const string OldSoundFxOn = "isSoundFxOn";                // absent 1; nothing reads it
    public const string OldNotificationOn = "isNotificationOn";      // absent 0; nothing reads it
    public const string AchieveCracker = "AchieveCracker";           // achievement counters; absent 0
    public const string AchieveFly = "AchieveFly";
    public const string AchieveBerry = "AchieveBerry";
    public const string AchieveIcePop = "AchieveIcePop";
    public const string AchieveGinger = "AchieveGinger";
    public const string AchieveMouse = "AchieveMouse";
    public const string AchieveItem = "AchieveItem";
    public const string AchieveRainbow = "AchieveRainbow";
    public const string AchieveGiftBox = "AchieveGiftBox";
    public const string AchieveOpenShop = "AchieveOpenShop";
    public const string GameCenterFail = "GameCenterFail";           // 1 after a failed automatic sign-in
    public const string StrictRetentionDay1 = "StrictRetentionDay1"; // 1: event sent; absent: not sent
    public const string StrictRetentionDay2 = "StrictRetentionDay2";
    public const string StrictRetentionDay3 = "StrictRetentionDay3";
    public const string StrictRetentionDay7 = "StrictRetentionDay7";
    public const string AppOpenCount = "AppOpenCount";               // 0, 1 or 2; absent -1
    public const string ReviewCount = "ReviewCount";                 // absent 0
    public const string ReviewId = "ReviewId";                       // absent 0
    public const string CheckedEngaged = "CheckedEngaged";           // 1: engagement event sent

    // Plain decimal texts.
    public const string FirstInstall = "FirstInstall";               // ticks of the UTC date of the first launch
    public const string TrevlaneRewardTime = "TrevlaneRewardTime";   // seconds; absent "0" (available)

    public static string LevelScore(int level) => string.Format(LevelScoreFormat, level);

    public static string LevelStar(int level) => string.Format(LevelStarFormat, level);
}
