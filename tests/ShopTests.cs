/*
 * Exercises what a purchase changes: coins, boosters, the ads-free flag, the buttons that offer
 * it, and the notice posted to a webhook. Each test starts from freshly loaded user data, which
 * gives 1000 coins and one of each booster, and opens popups through a shared controller. Hook is
 * a small local HTTP server that collects the posted bodies from a background loop, so tests that
 * expect one keep stepping the engine while they wait. The last tests check the shop's layout and
 * the fade at the foot of its list. Configuration and log sink are global, so Dispose restores the
 * one and clears the other.
 */
using System.Net;
using System.Net.Sockets;
using Jellimo.Game;

namespace Jellimo.Tests;

/// <summary>The shop's grant, its notice to the operators' webhook, and the booster shops.</summary>
public sealed class ShopTests : FoundationFixture
{
    private const string Token = "0123456789abcdef0123456789abcdef";
    private readonly AppConfig _config = AppConfig.Current;
    private readonly List<string> _log = [];
    private readonly PopupController _popups;
    private readonly ObjectManager _controller;

    public ShopTests()
    {
        // The sink and the log assertions take the same lock, so a message logged from another
        // thread can't change the list while it is being searched.
        Log.Sink = (_, message) => { lock (_log) _log.Add(message); };
        _controller = new Node("ObjectManager").Add(new ObjectManager());
        // Stands for the map's own ads-free button, which lies outside the popups; the tests check
        // that a purchase made in a popup hides it too.
        _controller.m_buttonNoAds = new Node("MapNoAds");
        _popups = PopupTemplates.BuildController();
        Static.Instance.LoadUserData();
        Frames(1);
    }

    public override void Dispose()
    {
        AppConfig.Current = _config;
        Log.Sink = null;
        base.Dispose();
    }

    private PopupShop OpenShop()
    {
        var shop = PopupController.Open<PopupShop>(_popups.m_popupShop)!;
        Frames(1);
        return shop;
    }

    /// <summary>An entry of 1,000 coins and two of each booster, placed in the open shop's list.</summary>
    private static Node Entry(PopupShop shop)
    {
        var node = new Node("coin_1000", shop.Node, rect: true);
        node.Add(new ShopItem
        {
            m_productId = "com.jellimo.shop.coin_1000",
            m_coinCount = 1000,
            m_item1Count = 2,
            m_item2Count = 2,
            m_item3Count = 2,
        });
        return node;
    }

    private static (int, int, int, int) Counters()
    {
        var s = Static.Instance;
        return (s.s_coinCount, s.s_item1Count, s.s_item2Count, s.s_item3Count);
    }

    [Fact]
    public void A_double_tap_grants_an_entry_once_and_with_no_webhook_nothing_is_posted()
    {
        using var hook = new Hook();
        var shop = OpenShop();
        var entry = Entry(shop);
        // The second tap comes in the same frame and the third 0.1 seconds later, and both fall
        // inside the repeat guard. One grant takes 1000 coins to 2000 and each booster from 1 to
        // 3.
        shop.BuyItem(entry);
        shop.BuyItem(entry);
        Seconds(0.1f);
        shop.BuyItem(entry);
        Assert.Equal((2000, 3, 3, 3), Counters());
        Assert.Equal("2000", shop.m_textCoin!.Text);
        Assert.Equal("2000", StoredText(PrefKeys.CoinCount));

        // A later tap is a new grant.
        Seconds(ShopItem.RepeatGuardSeconds);
        shop.BuyItem(entry);
        Assert.Equal((3000, 5, 5, 5), Counters());
        // The hook is listening but its address was not put in the configuration, so a body
        // arriving here would mean that a notice was sent without a setting.
        Seconds(0.5f);
        Assert.Empty(hook.Bodies);
    }

    [Fact]
    public void The_notice_names_the_entry_and_the_webhook_address_never_reaches_the_log()
    {
        using var hook = new Hook();
        AppConfig.Current = _config.With(ObjectManager.ShopSection, ObjectManager.WebhookKey, hook.Url);
        var shop = OpenShop();
        shop.BuyItem(Entry(shop));
        // The request needs real time as well as engine steps, so the loop does both. It ends at
        // the first body or after 3000 rounds, at least about six seconds, and then the assertion
        // below fails on an empty queue.
        for (var i = 0; i < 3000 && hook.Bodies.IsEmpty; i++)
        {
            Engine.Step([]);
            Thread.Sleep(2);
        }
        Assert.Equal(["body=Jellimo 구글 결제다! coin_1000"], hook.Bodies.Select(WebUtility.UrlDecode));

        // An address that is not a web address is refused, and named nowhere either.
        const string bad = "file:///hooks/42/" + Token;
        AppConfig.Current = _config.With(ObjectManager.ShopSection, ObjectManager.WebhookKey, bad);
        Seconds(0.5f);
        shop.BuyItem(Entry(shop));
        Frames(2);
        lock (_log)
        {
            // Requiring a message about the webhook first shows that the refusal was logged, so
            // the check after it can't pass merely because the log is empty.
            Assert.Contains(_log, l => l.Contains("webhook", StringComparison.Ordinal));
            Assert.DoesNotContain(_log, l => l.Contains(Token, StringComparison.Ordinal) ||
                l.Contains("/hooks/", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Entries_shown_in_the_result_popup_are_granted_and_the_ads_free_one_hides_its_button()
    {
        var result = new Node("Result").Add(new PopupComplete());
        result.m_buttonNoAds = new Node("NoAds", result.Node);
        var coins = new Node("coin_1000", result.Node).Add(new ShopItem { m_productId = "shop.coin_1000", m_coinCount = 1000 });
        var noAds = new Node("no_ads", result.Node).Add(new ShopItem { m_productId = "shop.no_ads", m_isNoAds = true });
        Frames(1);
        // The entry sets no booster counts, so only the coins rise, and the ads-free button must
        // survive a purchase that isn't the ads-free one.
        result.BuyItem(coins.Node);
        Assert.Equal((2000, 1, 1, 1), Counters());
        Assert.True(result.m_buttonNoAds.ActiveSelf);
        result.BuyItem(noAds.Node);
        Assert.True(GameData.Instance.IsAdsFree);
        Assert.False(noAds.Node.ActiveSelf);
        Assert.False(result.m_buttonNoAds.ActiveSelf);
        Assert.False(_controller.m_buttonNoAds!.ActiveSelf);
    }

    public static TheoryData<string> PopupsWithTheAdsFreeEntry => new() { "result", "continue", "failure" };

    /// <summary>One of the popups that carry the ads-free entry, built from its own template; the result popup in a
    /// holder of its own, as the HUD holds it.</summary>
    private PopupCommon OpenWithEntry(string popup)
    {
        // The result popup is the default arm, so a misspelt name in the theory data would
        // silently test that popup again.
        PopupCommon opened = popup switch
        {
            "continue" => PopupController.Open<PopupContinue>(_popups.m_popupContinue)!,
            "failure" => PopupController.Open<PopupFailed>(_popups.m_popupFailed)!,
            _ => ResultPopupTemplates.Complete().Instantiate(new Node("Result", rect: true)).Get<PopupComplete>()!,
        };
        Frames(1);
        return opened;
    }

    [Theory]
    [MemberData(nameof(PopupsWithTheAdsFreeEntry))]
    public void The_ads_free_entry_of_a_level_end_popup_goes_at_once_when_taken_and_never_shows_again(string popup)
    {
        var opened = OpenWithEntry(popup);
        var entry = opened.m_buttonNoAds!;
        Assert.True(entry.ActiveInHierarchy);
        // Single also asserts that the entry holds exactly one button; none or several would
        // throw.
        entry.GetAllInChildren<Button>().Single().Press();
        Assert.True(GameData.Instance.IsAdsFree);
        Assert.False(entry.ActiveSelf);
        Assert.False(_controller.m_buttonNoAds!.ActiveSelf);
        Assert.Equal((1000, 1, 1, 1), Counters());
        Assert.False(opened.IsDestroyed); // the player carries on from the same popup

        // Ads-free is kept in GameData and not in the popup, so a newly opened one must come up
        // with its entry already hidden.
        opened.Close(false);
        Frames(1);
        Assert.False(OpenWithEntry(popup).m_buttonNoAds!.ActiveSelf);
    }

    [Fact]
    public void The_ads_free_entry_hides_itself_and_every_no_ads_button_and_pays_no_coins()
    {
        var shop = OpenShop();
        var noAdsButton = new Node("PopupNoAds", shop.Node);
        shop.m_buttonNoAds = noAdsButton;
        var row = shop.m_noadsItem!;
        row.GetAllInChildren<Button>().Single().Press();
        Assert.True(GameData.Instance.IsAdsFree);
        Assert.False(row.ActiveSelf);
        Assert.False(noAdsButton.ActiveSelf);
        Assert.False(_controller.m_buttonNoAds!.ActiveSelf);
        Assert.Equal((1000, 1, 1, 1), Counters());

        // The next opening has no ads-free entry; the back key closes the shop and nothing is left covering the game.
        shop.OnClose();
        shop = OpenShop();
        Assert.False(shop.m_noadsItem!.ActiveSelf);
        // The first back press has the shop to close and reports true. The second reports false,
        // which shows that no handler was left registered by either opening.
        Assert.True(BackManager.PressBack());
        Assert.False(_popups.m_popupShop!.ActiveSelf);
        Assert.False(BackManager.PressBack());
    }

    [Fact]
    public void A_booster_shop_without_enough_coins_opens_the_shop_and_with_them_sells_three_once()
    {
        // One coin short of the price of 300. It is set before the popup opens because the popup
        // shows the amount.
        Static.Instance.s_coinCount = 299;
        var hammer = PopupController.Open<PopupItemShop>(_popups.m_popupShopHammer)!;
        Frames(1);
        Assert.Equal((0, 300, "299", "300"), (hammer.m_itemIndex, hammer.m_needCoin, hammer.m_textCoin!.Text,
            hammer.m_textNeedCoin!.Text));
        hammer.BuyItem();
        Assert.True(_popups.m_popupShop!.ActiveSelf);
        Assert.Equal((299, 1), (Static.Instance.s_coinCount, Static.Instance.s_item1Count));

        // A pack taken in the shop over it refreshes the booster shop's coins.
        var shop = _popups.m_popupShop.Transform.GetChild(0).Node.Get<PopupShop>()!;
        Frames(1);
        shop.BuyItem(Entry(shop));
        // 299 coins plus the pack's 1000. The pack also adds two hammers, taking item 1 from 1 to
        // 3.
        Assert.Equal("1299", hammer.m_textCoin.Text);
        shop.OnClose();

        // The first call pays 300 and adds three: 1299 becomes 999 and 3 becomes 6. The 999 left
        // would cover another pack, so the unchanged totals show that the second call is refused
        // as a repeat and not for lack of coins.
        hammer.BuyItem();
        hammer.BuyItem();
        Assert.Equal((999, 6), (Static.Instance.s_coinCount, Static.Instance.s_item1Count));
        Assert.False(_popups.m_popupShopHammer!.ActiveSelf);
    }

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so their X values are the left and right edges as
    /// long as the node isn't rotated or mirrored. The node must have a Rect.
    /// </summary>
    private static (float Left, float Right) Across(Node node)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        node.Rect!.GetWorldCorners(c);
        return (c[0].X, c[2].X);
    }

    [Fact]
    public void Every_entrys_coins_leave_room_before_its_amount_and_what_it_gives()
    {
        var shop = OpenShop();
        var rows = shop.Node.GetAllInChildren<ShopItem>().Select(i => i.Node).ToList();
        Assert.Equal(ShopPopupTemplates.Offers.Length, rows.Count);
        foreach (var row in rows)
        {
            // Max throws on an empty sequence, so a row without any picture or coin node fails
            // here and isn't passed over.
            var art = row.Transform.Children.Select(c => c.Node)
                .Where(n => n.Name == "Picture" || n.Name.StartsWith("Coin", StringComparison.Ordinal)).ToList();
            var note = row.Find("Note")!;
            var texts = note.Transform.Children.Select(c => c.Node).Append(note).Append(row.Find("Amount")!).ToList();
            var artRight = art.Max(n => Across(n).Right);
            var textLeft = texts.Min(n => Across(n).Left);
            // The gap runs from the rightmost edge of the art to the leftmost edge of the texts.
            // Art ending at 200 with texts from 212 leaves 12 and passes; texts from 205 would
            // fail.
            Assert.True(textLeft - artRight >= 10, $"{row.Name}: the texts begin {textLeft - artRight} after the coins");
        }
    }

    [Fact]
    public void The_lists_foot_fade_clears_once_the_last_entry_is_scrolled_up_by_wheel_or_finger()
    {
        // The simulated wheel and pointer events further down need an event system to deliver them
        // to the scroll area.
        Ui.EventSystem();
        var shop = OpenShop();
        var scroll = shop.Node.GetAllInChildren<ScrollArea>().Single();
        var fade = scroll.Node.Parent!.Find("Fade")!.Get<Image>()!;
        Frames(1);
        Assert.Equal(1, fade.Color.A);

        var at = Ui.ScreenCenter(scroll.Node);
        Engine.Step([new InputEvent(InputKind.Wheel, 0, at, new Vector2(0, -100))]);
        Frames(1);
        // A normalized Y of 0 is the end of the list and 1 its top, so the fade should be gone
        // exactly here.
        Assert.Equal(0, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(0, fade.Color.A);

        // Back up a little by the finger, and the fade returns; a long flick up to the end (past it, springing back)
        // clears it again.
        void Drag(float dy)
        {
            // The finger travels in six equal moves, 10 units each for a dy of 60, so that the
            // scroll area sees a drag and not a jump. A negative dy moves the finger up. The two
            // seconds afterwards let the flick run out and the list spring back before the fade is
            // read.
            Engine.Step([new InputEvent(InputKind.PointerDown, 0, at)]);
            for (var i = 1; i <= 6; i++) Engine.Step([new InputEvent(InputKind.PointerMove, 0, at + new Vector2(0, dy * i / 6))]);
            Engine.Step([new InputEvent(InputKind.PointerUp, 0, at + new Vector2(0, dy))]);
            Seconds(2);
        }
        Drag(60);
        Assert.InRange(fade.Color.A, 0.1f, 1);
        Drag(-400);
        Assert.Equal(0, fade.Color.A);

        // With the video offer gone and no ads-free entry the whole list fits: nothing is faded.
        scroll.NormalizedPosition = new Vector2(0, 1);
        Frames(1);
        Assert.Equal(1, fade.Color.A);
        shop.m_noadsItem!.SetActive(false);
        // Only the lower edge moves, which makes the visible area taller. The frames that follow
        // give layout and fade time to take up the new size.
        shop.m_scrollRect!.OffsetMin = shop.m_scrollRect.OffsetMin with { Y = PopupShop.ListBottomWithoutOffer };
        Frames(2);
        Assert.Equal(0, fade.Color.A);
    }

    /// <summary>
    /// Returns an empty string when the value can't be decrypted, so a bad write shows up as a
    /// failed comparison.
    /// </summary>
    private static string StoredText(string key) =>
        KVCipher.TryDecryptXOR(Prefs.GetString(key), out var plain) ? plain : "";

    /// <summary>A webhook on the loopback that keeps every body it is sent.</summary>
    private sealed class Hook : IDisposable
    {
        private readonly HttpListener _server = new();
        public System.Collections.Concurrent.ConcurrentQueue<string> Bodies { get; } = new();
        public string Url { get; }

        public Hook()
        {
            // Asking for port 0 makes the system pick a free port, which HttpListener needs
            // spelled out in its prefix. The probe has to stop before the server can bind the same
            // port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var root = $"http://127.0.0.1:{port}/";
            Url = root + "hooks/42/" + Token;
            _server.Prefixes.Add(root);
            _server.Start();
            // Left running without being awaited; closing the server ends the loop. The prefix is
            // the root, so the longer path in Url is accepted as well.
            _ = Serve();
        }

        private async Task Serve()
        {
            while (_server.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending wait throw, and that is the normal way
                // out of the loop.
                try { context = await _server.GetContextAsync().ConfigureAwait(false); }
                catch (Exception) { return; }
                using var reader = new StreamReader(context.Request.InputStream);
                // The continuation may run on a pool thread while the test reads the queue, which
                // is why Bodies is a concurrent collection. Closing the response afterwards lets
                // the sender's request complete.
                Bodies.Enqueue(await reader.ReadToEndAsync().ConfigureAwait(false));
                context.Response.Close();
            }
        }

        public void Dispose() => _server.Close();
    }
}
