namespace Jellimo.Game;

/// <summary>The random booster offer of a level: a button slides in from the left when play begins, a rewarded video
/// pays its special onto the board; when the player picks a stored booster meanwhile, it parks beside the booster
/// buttons as a smaller button with the same picture.</summary>
public partial class ObjectManager
{
    public const float OfferSeconds = 0.5f;
    public const float OfferHiddenX = -195, OfferShownX = 135, OfferY = 60;
    public const float ParkedGrowDelay = 0.4f, ParkedScale = 0.3f;

    /// <summary>The sliding offer and its parked form; both carry a <see cref="FreeItem"/>.</summary>
    public RectLayout? m_buttonRandomItem;
    public RectLayout? m_buttonFixedRandomItem;

    public int m_randNum;
    /// <summary>Picture of the offer: 0 line, 1 bomb, 2 colour bomb.</summary>
    public int m_itemIndex;
    public BlockType m_randomItemType = BlockType.None;
    public Sprite? m_randomSprite;

    /// <summary>The special a roll of 0 to 99 brings, and its picture: lines 70 %, bombs 20 %, colour bombs 10 %.</summary>
    public static (BlockType Type, int PictureIndex) RandomItemFor(int roll) => roll switch
    {
        >= 65 => (BlockType.LineH, 0),
        >= 30 => (BlockType.LineV, 0),
        >= 10 => (BlockType.Bomb, 1),
        _ => (BlockType.Star, 2),
    };

    /// <summary>With <paramref name="isEnable"/> a new offer is drawn and slides in (the other flags are ignored).
    /// Otherwise it leaves: sliding out, or with <paramref name="isFixed"/> and <paramref name="isShow"/> parked on the
    /// fixed button, or with <paramref name="isFixed"/> alone the parked button shrinks away.</summary>
    public void ShowButtonRandomItem(bool isEnable, bool isFixed, bool isShow)
    {
        if (!m_buttonRandomItem.Exists()) return;
        var offer = m_buttonRandomItem!;
        if (isEnable) EnableOffer(offer);
        else if (!isFixed) SlideOut(offer);
        else if (isShow) Park(offer);
        else ShrinkParked();
    }

    private void EnableOffer(RectLayout offer)
    {
        m_randNum = Rng.Game.Range(0, 100);
        (m_randomItemType, m_itemIndex) = RandomItemFor(m_randNum);
        var pictures = offer.Node.Get<FreeItem>();
        pictures?.SetVisible(m_itemIndex);
        m_randomSprite = pictures?.PictureOf(m_itemIndex);
        Tweens.Kill(offer);
        offer.AnchoredPosition = new Vector2(OfferHiddenX, OfferY);
        offer.LocalScale = Vector3.One;
        offer.Node.SetActive(true);
        SetClickable(offer, false);
        offer.AnchorMove(new Vector2(OfferShownX, OfferY), OfferSeconds).Ease(Ease.OutBack).Then(() => SetClickable(offer, true));

        var data = GameData.Instance;
        if (data.useBooster && PuzzleManager.Instance is { } board) board.SetRandomItemBlock(data.randomItemType, data.randomItemSprite);
    }

    private static void SlideOut(RectLayout offer)
    {
        if (!offer.Node.ActiveSelf) return;
        SetClickable(offer, false);
        Tweens.Kill(offer);
        offer.AnchorMove(new Vector2(OfferHiddenX, offer.AnchoredPosition.Y), OfferSeconds).Ease(Ease.InBack)
            .Then(() => offer.Node.SetActive(false));
    }

    private void Park(RectLayout offer)
    {
        if (!offer.Node.ActiveSelf) return;
        SetClickable(offer, false);
        Tweens.Kill(offer);
        var target = m_buttonFixedRandomItem.Exists() ? m_buttonFixedRandomItem!.AnchoredPosition : offer.AnchoredPosition;
        offer.Scale(ParkedScale, OfferSeconds).Ease(Ease.InBack);
        offer.AnchorMove(target, OfferSeconds).Ease(Ease.InBack).Then(() => offer.Node.SetActive(false));
        if (!m_buttonFixedRandomItem.Exists()) return;
        var parked = m_buttonFixedRandomItem!;
        parked.Node.Get<FreeItem>()?.SetVisible(m_itemIndex);
        Tweens.Kill(parked);
        parked.LocalScale = Vector3.Zero;
        parked.Node.SetActive(true);
        SetClickable(parked, false);
        parked.Scale(1, OfferSeconds).Delay(ParkedGrowDelay).Ease(Ease.OutBack).Then(() => SetClickable(parked, true));
    }

    private void ShrinkParked()
    {
        if (!m_buttonFixedRandomItem.Exists()) return;
        var parked = m_buttonFixedRandomItem!;
        SetClickable(parked, false);
        Tweens.Kill(parked);
        parked.Scale(0, OfferSeconds).Ease(Ease.OutBack).Then(() => parked.Node.SetActive(false));
    }

    /// <summary>The sliding offer's button.</summary>
    public void OnGetRandomItem() => WatchForRandomItem(false);

    /// <summary>The parked offer's button.</summary>
    public void OnGetFixedRandomItem() => WatchForRandomItem(true);

    private void WatchForRandomItem(bool parked)
    {
        AnalyticsLogEvent("ShowVideoAds_InGame", "Click", "Get Random Item");
        AdsManager.Instance.ShowRewardVideo(rewarded =>
        {
            if (!rewarded || IsDestroyed) return;
            PuzzleManager.Instance?.SetRandomItemBlock(m_randomItemType, m_randomSprite);
            ShowButtonRandomItem(false, parked, false);
        });
    }

    // Through the button's group when it has one, so the button keeps its colours while it moves.
    private static void SetClickable(RectLayout button, bool on)
    {
        if (button.Node.Get<CanvasGroup>() is { } group) group.Interactable = on;
        else if (button.Node.Get<Button>() is { } b) b.Interactable = on;
    }
}
