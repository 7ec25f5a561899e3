namespace Jellimo.Game;

/// <summary>The ads-free entry on its own; it closes once the entry is granted.</summary>
public sealed class PopupNoAds : PopupCommon
{
    public void BuyItem(Node sender) =>
        ObjectManager.Instance?.BuyItem(sender, null, null, null, isNoAds =>
        {
            if (isNoAds && this.Exists()) Close(false);
        });
}
