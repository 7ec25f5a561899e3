namespace Jellimo.Game;

/// <summary>Stored yes/no answers (ads-free, reservation reward collected, EU consent), the day-checker time, and the
/// values the map hands to the board when a level starts. Stored properties read and write the store on every
/// access; nothing is cached.</summary>
public sealed class GameData : KVSingleton<GameData>
{
    // Fixed forever: stored flags are compared against them. None is 0 or 1, so a hand-edited 1 is not a yes.
    private const int AdsFreeOnMarker = 58291;
    private const int AdsFreeOffMarker = 58292;
    private const int ReservationOnMarker = 73104;
    private const int ReservationOffMarker = 73105;

    private static readonly string[] s_euCountries =
    [
        "GR", "NL", "DK", "DE", "LV", "RO", "LU", "LT", "MT", "BE", "BG", "SE", "ES", "SK",
        "SI", "IE", "EE", "GB", "AT", "IT", "CZ", "HR", "CY", "PT", "PL", "FR", "FI", "HU",
    ];

    /// <summary>The level was started with the random booster offer accepted.</summary>
    public bool useBooster;
    public BlockType randomItemType;
    public Sprite? randomItemSprite;
    /// <summary>Raised at every level start, cleared on the way back to the level list.</summary>
    public int adPlayCount;

    public bool IsAdsFree
    {
        get => Prefs.GetInt(PrefKeys.AdsFree) == AdsFreeOnMarker;
        set
        {
            Prefs.SetInt(PrefKeys.AdsFree, value ? AdsFreeOnMarker : AdsFreeOffMarker);
            Prefs.Save();
        }
    }

    public bool IsGetReservationReward
    {
        get => Prefs.GetInt(PrefKeys.GetReservationReward) == ReservationOnMarker;
        set
        {
            Prefs.SetInt(PrefKeys.GetReservationReward, value ? ReservationOnMarker : ReservationOffMarker);
            Prefs.Save();
        }
    }

    /// <summary>Decimal seconds on the <see cref="Static.NowTime"/> scale; "0" when absent or unreadable.</summary>
    public string DayCheckerTime
    {
        get
        {
            var text = Prefs.GetString(PrefKeys.DayCheckerTime, "-1");
            if (text == "-1") return "0";
            return KVCipher.TryDecryptXOR(text, out var plain) ? plain : "0";
        }
        set
        {
            StoredValues.WriteText(PrefKeys.DayCheckerTime, value);
            Prefs.Save();
        }
    }

    /// <summary>True outside the EU, or once the EU consent has been given.</summary>
    public bool IsAcceptedStipulationEU
    {
        get => !IsLocaleEU || Prefs.GetInt(PrefKeys.StipulationAllowedEU) == 1;
        set
        {
            Prefs.SetInt(PrefKeys.StipulationAllowedEU, value ? 1 : 0);
            Prefs.Save();
        }
    }

    public bool IsLocaleEU => Array.IndexOf(s_euCountries, KVNative.Instance.UserLocaleCountryCode.ToUpperInvariant()) >= 0;

    public bool IsBgmOn
    {
        get => Prefs.GetInt(PrefKeys.OldBgmOn, 1) == 1;
        set => Prefs.SetInt(PrefKeys.OldBgmOn, value ? 1 : 0);
    }

    public bool IsSoundFxOn
    {
        get => Prefs.GetInt(PrefKeys.OldSoundFxOn, 1) == 1;
        set => Prefs.SetInt(PrefKeys.OldSoundFxOn, value ? 1 : 0);
    }

    public bool IsNotificationOn
    {
        get => Prefs.GetInt(PrefKeys.OldNotificationOn, 0) == 1;
        set => Prefs.SetInt(PrefKeys.OldNotificationOn, value ? 1 : 0);
    }
}
