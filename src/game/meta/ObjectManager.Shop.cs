using System.Globalization;

namespace Jellimo.Game;

/// <summary>The shop's grant: an entry's contents (or the ads-free state) at once, then a short notice to the
/// operators' messenger webhook when one is configured.</summary>
public partial class ObjectManager
{
    /// <summary>The configuration that names the webhook address of the shop notice; empty means no notice.</summary>
    public const string ShopSection = "Shop", WebhookKey = "WebhookUrl";

    public const string ShopNoticeField = "body";

    /// <summary>Unused by the transport, which keeps its own time-outs.</summary>
    private const float ShopNoticeTimeout = 10;

    /// <summary>An entry placed directly in a scene: no coin text, no ads-free entry, no sound.</summary>
    public void BuyItem(Node sender) => BuyItem(sender, null, null, null, _ => { });

    /// <summary>Grants the entry that <paramref name="sender"/> carries; nothing without one, and nothing for a second
    /// tap on the same entry right after the first. <paramref name="callback"/> learns whether it was the ads-free
    /// entry.</summary>
    public void BuyItem(Node sender, IText? textCoin, Node? noadsItem, AudioClip? audioGetCoin, Action<bool>? callback)
    {
        if (!sender.Exists() || sender.Get<ShopItem>() is not { } item || !item.TakeTap()) return;
        FxManager.Existing?.PlayClick();
        if (item.m_isNoAds) GrantAdsFree(sender, noadsItem);
        else
        {
            if (audioGetCoin != null) FxManager.Existing?.PlayFx(audioGetCoin, 1);
            var state = Static.Instance;
            state.s_coinCount += item.m_coinCount;
            state.s_item1Count += item.m_item1Count;
            state.s_item2Count += item.m_item2Count;
            state.s_item3Count += item.m_item3Count;
            state.SaveUserData();
            if (textCoin != null) textCoin.Text = state.s_coinCount.ToString(CultureInfo.InvariantCulture);
        }
        SendMessageJandi(item.ProductName);
        callback?.Invoke(item.m_isNoAds);
    }

    private void GrantAdsFree(Node sender, Node? noadsItem)
    {
        GameData.Instance.IsAdsFree = true;
        sender.SetActive(false);
        if (noadsItem.Exists()) noadsItem!.SetActive(false);
        if (m_buttonNoAds.Exists()) m_buttonNoAds!.SetActive(false);
        DestroyAds();
        if (ScrollViewAdapterLevel.Instance.Exists()) ScrollViewAdapterLevel.Instance!.UpdateItems();
    }

    /// <summary>The text of the shop notice for an entry.</summary>
    public static string ShopNoticeText(string product) => "Jellimo " + "구글" + " 결제다! " + product;

    /// <summary>Posts the shop notice to the configured webhook; the answer is ignored and a failure changes nothing.
    /// The address carries the webhook's token, so it is never written to the log.</summary>
    public void SendMessageJandi(string product)
    {
        var url = AppConfig.Current.Get(ShopSection, WebhookKey);
        if (url.Length == 0) return;
        if (!SafeUrl.IsWeb(url))
        {
            Log.Error("Shop notice not sent: the webhook address is not a web address");
            return;
        }
        KVWWW.Instance.POST(url, ShopNoticeText(product), ShopNoticeField, null, ShopNoticeTimeout);
    }
}
