/*
 * Holds the fixed list of games that HouseNativeAds advertises and turns each game's slug into its
 * picture paths. HouseNativeAds picks an entry of All by a running request count, and the
 * HouseNativeAd it creates reads its texts and sprites from that HouseGame.
 */
namespace Jellimo.LocalServices;

/// <summary>One of the publisher's other games, as its house adverts show it: name, lines of text, colours, and the
/// icon and key art under content/ads.</summary>
public sealed record HouseGame(string Slug, string Name, string Tagline, string Body, string CallToAction, Color Accent,
    Color Deep)
{
    /// <summary>
    /// The slug must match the asset names: "lumen" gives "ads/icon_lumen" here and "ads/art_lumen"
    /// below.
    /// </summary>
    public string IconPath => "ads/icon_" + Slug;
    public string ArtPath => "ads/art_" + Slug;

    /// <summary>
    /// Each read calls LoadSprite again, as the record keeps no sprite. Null is allowed;
    /// HouseNativeAd then offers an empty image list for missing art.
    /// </summary>
    public Sprite? Icon => Resources.LoadSprite(IconPath);
    public Sprite? Art => Resources.LoadSprite(ArtPath);
}

/// <summary>The games the house adverts promote, in the order they take turns.</summary>
public static class HouseGames
{
    public const string Advertiser = "Trevlane Games";

    /// <summary>
    /// Must keep at least one entry, because HouseNativeAds takes the request count modulo Count.
    /// With five games the sixth request has index 5 % 5 = 0 and gets Pebblehop again.
    /// </summary>
    public static readonly IReadOnlyList<HouseGame> All =
    [
        new("pebblehop", "Pebblehop", "Hop the little frog home across the pond!",
            "Leap from pad to pad, dodge the pike and collect every dragonfly in 300 breezy levels.", "Play free",
            Color.Hex(0x1fb59c), Color.Hex(0x0d5a66)),
        new("lumen", "Lumen Lanterns", "Light up the night, one lantern at a time.",
            "Float paper lanterns past the rooftops and paint the sky with colour. Calm, glowing puzzles.", "Play now",
            Color.Hex(0xf29a2e), Color.Hex(0x1d2160)),
        new("orbitpastry", "Orbit Pastry", "Bake pies on a tiny spinning planet.",
            "Spin the planet, catch the falling fruit and serve the hungriest aliens in the galaxy.", "Get it free",
            Color.Hex(0xe0559a), Color.Hex(0x3d1a7a)),
        new("knotwood", "Knotwood", "Untangle the vines, grow a secret garden.",
            "Slide, twist and untie the knotted vines to bring a forgotten garden back into bloom.", "Play free",
            Color.Hex(0x43a83a), Color.Hex(0x1f5a27)),
        new("tidepool", "Tidepool Tumble", "Slide shells into sparkling rows.",
            "Tip the tidepool, tumble the shells into rows of three and help the starfish find home.", "Install",
            Color.Hex(0xff7a59), Color.Hex(0x1f4fa8)),
    ];
}
