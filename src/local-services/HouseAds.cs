namespace Jellimo.LocalServices;

/// <summary>Puts the house adverts in place of the advertising services, so that the game shows its own adverts with
/// no network.</summary>
public static class HouseAds
{
    public static HouseAdMediation? Mediation { get; private set; }
    public static HouseNativeAds? Native { get; private set; }

    /// <summary>Fresh stand-ins for both services. <paramref name="selfClosing"/> is for a host that has nobody to tap:
    /// an interstitial closes after a moment, a rewarded video at its end.</summary>
    public static void Install(bool selfClosing)
    {
        AdMediation.Service = Mediation = new HouseAdMediation { SelfClosing = selfClosing };
        MobileAds.Service = Native = new HouseNativeAds();
    }
}
