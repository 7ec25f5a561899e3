/*
 * Builds the popups that hand out rewards, and the gift-box button of the map. Each builder lays
 * out its nodes, gives the popup component the pictures, labels and buttons it fills or listens
 * to, and adds the animation clips that the component starts by state name. Those clips find nodes
 * by path from the animator's node and raise events at set times, so names, paths and event times
 * belong together. Small helpers supply the shared pieces: the turning shine, the reward picture
 * and the amount label. Sounds come from the effects manager and stay null when there is none.
 */
namespace Jellimo.Game;

/// <summary>The reward popups: the daily bonus, the star gift box, the free coins flying into the counter, the
/// reservation reward, and the map's gift-box button. Every reward popup's back-key button collects, so the back key
/// never throws a reward away.</summary>
public static class RewardPopupTemplates
{
    /// <summary>
    /// These names serve both as clip names and as the arguments the two gift-box buttons pass to
    /// the popup, so both sides use the constants.
    /// </summary>
    public const string GiftBoxOpenState = "StarGiftBoxOpen";
    public const string GiftBoxDoubleState = "StarGiftBoxDouble";
    /// <summary>
    /// Sets the number of coin nodes as well as the tracks in CoinsBurst, so that every track has
    /// its coin. It also sets the angle between coins, 360 / 10 = 36 degrees.
    /// </summary>
    public const int FlyingCoins = 10;

    private static readonly Vector2 SlotSize = new(220, 230);

    /// <summary>Today's reward with its shine, "+amount", collect, and a video that doubles it.</summary>
    public static Template Bonus() => new("PopupBonus", parent =>
    {
        var (root, popup) = Root<PopupBonus>(parent, "PopupBonus");
        var dialog = UiKit.Dialog(root, "UI_DailyBonus", 540, 640);
        UiKit.BodyText(dialog.Body, "UI_DailyBonusMessage", new Vector2(440, 60), new Vector2(0, 225));
        Shine(dialog.Body, new Vector2(0, 60), 330);
        popup.m_imageItem = Picture(dialog.Body, new Vector2(0, 60));
        popup.m_textItemCount = Amount(dialog.Body, new Vector2(0, -95));
        // Collect and the video side by side; Collect alone in the middle once the video has paid and gone.
        var buttons = Ui.Rect(dialog.Body, "Buttons", Ui.Middle, new Vector2(460, 96), new Vector2(0, -215));
        // Two buttons of 224 and the spacing of 12 fill the row's 460 exactly.
        buttons.Add(new HorizontalLayout { ChildAlignment = TextAlign.Center, Spacing = 12 });
        popup.m_button = UiKit.PrimaryButton(buttons, "UI_Collect", popup.OnGetBonus, size: new Vector2(224, 96),
            icon: "ui/icon_check");
        // Declared before it is assigned because the click handler passes the button's own node.
        // The handler runs only on a click, when the variable has been set.
        Button? video = null;
        video = UiKit.SecondaryButton(buttons, "UI_Double", () => popup.ClickedAds(video!.Node), size: new Vector2(224, 96),
            icon: "ui/icon_video");
        popup.m_dailyBonus = FxManager.Existing?.m_missionGet;
        return root;
    });

    /// <summary>The reward of the reservation before launch: what it is, and collect.</summary>
    public static Template AdvancedReservation() => new("PopupAdvancedReservation", parent =>
    {
        var (root, popup) = Root<PopupAdvancedReservation>(parent, "PopupAdvancedReservation");
        var dialog = UiKit.Dialog(root, "UI_ReservationTitle", 540, 640);
        UiKit.BodyText(dialog.Body, "UI_ReservationMessage", new Vector2(450, 90), new Vector2(0, 210));
        Shine(dialog.Body, new Vector2(0, 50), 330);
        popup.m_imageItem = Picture(dialog.Body, new Vector2(0, 50));
        popup.m_textItemCount = Amount(dialog.Body, new Vector2(0, -100));
        // With no video beside it, the button is placed directly and needs no layout row.
        popup.m_button = UiKit.PrimaryButton(dialog.Body, "UI_Collect", popup.OnGetBonus, new Vector2(0, -215),
            "ui/icon_check", new Vector2(280, 96));
        popup.m_dailyBonus = FxManager.Existing?.m_missionGet;
        return root;
    });

    /// <summary>The box over its shine with the two rewards below, claim (also the back key) and a video that doubles
    /// both. Claiming shakes the box, throws its lid off, pops the rewards and shrinks the popup away.</summary>
    public static Template StarGiftBox() => new("PopupStarGiftBox", parent =>
    {
        var (root, popup) = Root<PopupStarGiftBox>(parent, "PopupStarGiftBox");
        var dialog = UiKit.Dialog(root, "UI_GiftBox", 560, 720);
        // Shine, body and lid are children of one node, so a rotation of the box shakes them
        // together while the lid and the shine can still be animated on their own.
        var box = Ui.Rect(dialog.Body, "Box", Ui.Middle, new Vector2(200, 180), new Vector2(0, 150));
        Shine(box, Vector2.Zero, 300);
        Ui.Image(box, Resources.LoadSprite("ui/gift_box"), new Vector2(170, 149), new Vector2(0, -22), "Body").RaycastTarget =
            false;
        Ui.Image(box, Resources.LoadSprite("ui/gift_lid"), new Vector2(196, 114), new Vector2(0, 48), "Lid").RaycastTarget =
            false;
        (popup.m_imageItem1, popup.m_textItemCount1) = Slot(dialog.Body, "Slot1", new Vector2(-118, -72));
        (popup.m_imageItem2, popup.m_textItemCount2) = Slot(dialog.Body, "Slot2", new Vector2(118, -72));

        var claim = UiKit.PrimaryButton(dialog.Body, "UI_Claim", () => popup.ClaimGift(GiftBoxOpenState),
            new Vector2(-118, -250), "ui/icon_check", new Vector2(224, 96));
        popup.m_buttonClaim = claim;
        popup.m_button = claim;
        // Renamed because GiftBoxDouble switches this node off by the path Dialog/Body/Double. The
        // claim button keeps the name UI_Claim, which the same clip uses.
        UiKit.SecondaryButton(dialog.Body, "UI_Double", () => popup.ClickedAds(GiftBoxDoubleState), new Vector2(118, -250),
            "ui/icon_video", new Vector2(224, 96)).Node.Name = "Double";

        var animator = root.Add(new Animator());
        animator.Add(GiftBoxOpen(GiftBoxOpenState, 1.25f));
        // The same sequence under its own state name, with the rewards popping to 1.45 instead of
        // 1.25.
        animator.Add(GiftBoxOpen(GiftBoxOpenState + " Ad", 1.45f));
        animator.Add(GiftBoxDouble());
        popup.m_animatorCallback = root.Add(new AnimatorCallback());
        var fx = FxManager.Existing;
        popup.m_audioClip = fx?.m_missionPop;
        (popup.m_openChest, popup.m_getChest, popup.m_getItem) = (fx?.m_breakBomb, fx?.m_showStar, fx?.m_missionGet);
        return root;
    });

    /// <summary>
    /// Builds one reward slot and returns the picture and count for the popup to fill; the picture
    /// has no sprite until then.
    /// </summary>
    private static (Image, IText) Slot(Node body, string name, Vector2 offset)
    {
        var slot = Ui.Rect(body, name, Ui.Middle, SlotSize, offset);
        Ui.Panel(slot, Color.White, Resources.LoadSprite("ui/goal_board"), "Frame").RaycastTarget = false;
        var picture = Ui.Image(slot, null, new Vector2(150, 150), new Vector2(0, 20), "Item");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var count = Amount(slot, new Vector2(0, -82), 46);
        // Centred near the top right corner, it overhangs the 220 by 230 slot by 14 to the right
        // and 13 at the top.
        var badge = Ui.Image(slot, Resources.LoadSprite("ui/badge_count"), new Vector2(72, 72), new Vector2(88, 92), "Badge");
        badge.RaycastTarget = false;
        UiKit.Outlined(Ui.Fill(badge.Node, "Text"), "x2", 30, HudLayout.Berry, 5).BestFit = true;
        // Stays off until GiftBoxDouble switches both badges on.
        badge.Node.SetActive(false);
        return (picture, count);
    }

    /// <summary>
    /// The claim sequence, where pop is the peak scale of the reward slots. The box shakes until
    /// 0.4, when the lid flies up and the open event fires; the lid fades from 0.5 to 0.8. Slot 1
    /// peaks at 0.8 together with the item event, and slot 2 follows 0.1 s later. From 1.3 on the
    /// dialog shrinks.
    /// </summary>
    private static AnimationClip GiftBoxOpen(string name, float pop)
    {
        // The dialog's scale and the dimmer's fade both reach zero at this moment, so nothing is
        // left showing when the clip ends.
        const float end = 1.7f;
        return Animation.Clip(name, end)
            .Rotation("Dialog/Body/Box", (0, 0), (0.08f, -9), (0.16f, 9), (0.24f, -9), (0.32f, 9), (0.4f, 0))
            .Event(0.4f, PopupStarGiftBox.EventOpenChest)
            .Y("Dialog/Body/Box/Lid", (0, 48), (0.4f, 48), (0.75f, 220, Ease.OutQuad))
            .Rotation("Dialog/Body/Box/Lid", (0.4f, 0), (0.75f, 24))
            .Alpha("Dialog/Body/Box/Lid", (0.5f, 1), (0.8f, 0))
            .Scale("Dialog/Body/Box/Shine", (0, 1), (0.4f, 1), (0.75f, 1.7f, Ease.OutBack))
            .Event(0.5f, PopupStarGiftBox.EventGetChest)
            .Scale("Dialog/Body/Slot1", (0, 1), (0.6f, 1), (0.8f, pop, Ease.OutQuad), (1.0f, 1, Ease.InOutQuad))
            .Scale("Dialog/Body/Slot2", (0, 1), (0.7f, 1), (0.9f, pop, Ease.OutQuad), (1.1f, 1, Ease.InOutQuad))
            .Event(0.8f, PopupStarGiftBox.EventGetItem)
            .Scale("Dialog", (0, 1), (1.3f, 1), (end, 0, Ease.InBack))
            .Alpha("Dimmer", (0, UiKit.DimmerColor.A), (1.3f, UiKit.DimmerColor.A), (end, 0));
    }

    /// <summary>
    /// Played for the doubled reward: the video button goes at once, Claim slides from x -118 to
    /// the middle in 0.3 s, and the badges are switched on and grow from zero, past full size and
    /// back.
    /// </summary>
    private static AnimationClip GiftBoxDouble() => Animation.Clip(GiftBoxDoubleState, 0.5f)
        .Active("Dialog/Body/Double", (0, false))
        .X("Dialog/Body/UI_Claim", (0, -118), (0.3f, 0, Ease.OutBack))
        .Active("Dialog/Body/Slot1/Badge", (0, true))
        .Active("Dialog/Body/Slot2/Badge", (0, true))
        .Scale("Dialog/Body/Slot1/Badge", (0, 0), (0.3f, 1.3f, Ease.OutQuad), (0.5f, 1, Ease.InOutQuad))
        .Scale("Dialog/Body/Slot2/Badge", (0, 0), (0.3f, 1.3f, Ease.OutQuad), (0.5f, 1, Ease.InOutQuad));

    /// <summary>Coins bursting out of a shine under a "Free Coins!" ribbon, then flying into the coin counter at the
    /// top, which counts up as they land. A tap or the back key pays the rest at once.</summary>
    public static Template GetFreeCoin() => new("PopupGetFreeCoin", parent =>
    {
        var (root, popup) = Root<PopupGetFreeCoin>(parent, "PopupGetFreeCoin");
        Ui.Panel(root, UiKit.DimmerColor, null, "Dimmer").RaycastTarget = false;
        // A full-screen surface takes the taps, since the dimmer lets them through. Its press
        // motion is off, so the whole screen does not move under a finger.
        var blocker = Ui.Blocker(root, "Skip");
        var skip = blocker.Node.Add(new Button { Target = blocker, PressMotion = false });
        skip.OnClick += popup.Finish;
        popup.m_button = skip;

        var top = Ui.Rect(root, "Top", new Vector2(0.5f, 1), new Vector2(260, 70), new Vector2(0, -120));
        UiKit.CoinRow(top, out var coins, default, 240);
        popup.m_textCoin = coins;
        // The flying coins' target is the icon inside the counter row. The lookup relies on that
        // row's node names; a missing icon would fail here, while the popup is being built.
        popup.m_endPoint = top.Find("Coins/Icon")!.Transform;

        Shine(root, new Vector2(0, 20), 420);
        var ribbon = Ui.Image(root, Resources.LoadSprite("ui/ribbon_popup"), new Vector2(480, 120), new Vector2(0, 250),
            "Ribbon");
        ribbon.RaycastTarget = false;
        UiKit.Outlined(Ui.Rect(ribbon.Node, "Title", Ui.Middle, new Vector2(340, 70), new Vector2(0, 10)),
            Localization.Term("UI_FreeCoins"), 50, UiKit.Ember, 7).BestFit = true;

        // Clip paths start at the root, so Coins/CoinN means this node and not the counter row of
        // the same name under Top.
        var flight = Ui.Fill(root, "Coins");
        for (var i = 0; i < FlyingCoins; i++)
        {
            var coin = Ui.Image(flight, Resources.LoadSprite("ui/icon_coin"), new Vector2(76, 76), new Vector2(0, 20),
                $"Coin{i}");
            coin.RaycastTarget = false;
            // The coins stay active but start at scale zero, so they are unseen until the burst
            // scales them up.
            coin.Transform.LocalScale = new Vector3(0, 0, 1);
            // Added in index order, so entry i of the list is the node CoinI that the burst moves.
            popup.m_coins.Add(coin.Rect!);
        }
        var single = Ui.Image(root, Resources.LoadSprite("ui/icon_coin"), new Vector2(160, 160), new Vector2(0, 20), "Coin");
        single.RaycastTarget = false;
        // Only the single-coin clip switches this on; in the burst it stays hidden.
        single.Node.SetActive(false);
        popup.m_coin = single.Rect;
        popup.m_sizeDelta = new Vector2(44, 44);

        var animator = root.Add(new Animator());
        animator.Add(CoinsBurst());
        // The alternative to the burst: one large coin pops up while the flying coins keep their
        // zero scale. Both clips raise the start event at time 0.
        animator.Add(Animation.Clip(PopupGetFreeCoin.StateCoin, 0.6f)
            .Active("Coin", (0, true))
            .Scale("Coin", (0, 0), (0.4f, 1.2f, Ease.OutBack), (0.6f, 1, Ease.InOutQuad))
            .Scale("Ribbon", (0, 0), (0.3f, 1.15f, Ease.OutQuad), (0.45f, 1))
            .Event(0, PopupGetFreeCoin.EventStart));
        popup.m_animatorCallback = root.Add(new AnimatorCallback());
        popup.m_audioFreeCoinStart = FxManager.Existing?.m_freeCoin;
        popup.m_audioFreeCoinEnd = FxManager.Existing?.m_missionGet;
        return root;
    });

    /// <summary>
    /// Spreads the coins in a ring around the point (0, 20), where they were placed and where the
    /// shine is centred.
    /// </summary>
    private static AnimationClip CoinsBurst()
    {
        var clip = Animation.Clip(PopupGetFreeCoin.StateCoins, 0.9f)
            .Scale("Ribbon", (0, 0), (0.3f, 1.15f, Ease.OutQuad), (0.45f, 1))
            .Scale("Shine", (0, 0), (0.4f, 1, Ease.OutBack))
            .Event(0, PopupGetFreeCoin.EventStart);
        for (var i = 0; i < FlyingCoins; i++)
        {
            // The first coin goes straight up and the rest follow counter-clockwise, alternating
            // between an outer and an inner ring. Coin 0 ends at (0, 190); coin 1, at 126 degrees
            // and radius 120, ends near (-71, 117).
            var angle = MathF.PI / 2 + i * MathF.Tau / FlyingCoins;
            var radius = i % 2 == 0 ? 170 : 120;
            // Arrival times run from 0.12 for the first coin to 0.48 for the tenth, well inside
            // the 0.9 s clip.
            var at = 0.12f + 0.04f * i;
            var path = $"Coins/Coin{i}";
            clip.X(path, (0, 0), (at, radius * MathF.Cos(angle), Ease.OutBack))
                .Y(path, (0, 20), (at, 20 + radius * MathF.Sin(angle), Ease.OutBack))
                .Scale(path, (0, 0), (at, 1, Ease.OutBack));
        }
        return clip;
    }

    /// <summary>The map's gift-box button: the box wiggles over its shine while a box is ready, and rests while it is
    /// not. The collected / needed count sits under it ("StarCount").</summary>
    public static Template GiftBoxButton() => new("ButtonStarGiftBox", parent =>
    {
        var node = new Node("ButtonStarGiftBox", parent, rect: true);
        node.Rect!.Place(Ui.Middle, new Vector2(130, 130));
        var hit = node.Add(new Image { Color = Color.Clear });
        var shine = Shine(node, Vector2.Zero, 200);
        // The box has its own node so that it can wiggle without the count, which hangs on the
        // button itself.
        var box = Ui.Rect(node, "Box", Ui.Middle, new Vector2(110, 110));
        Ui.Image(box, Resources.LoadSprite("ui/gift_box"), new Vector2(96, 84), new Vector2(0, -12), "Body").RaycastTarget =
            false;
        Ui.Image(box, Resources.LoadSprite("ui/gift_lid"), new Vector2(110, 64), new Vector2(0, 28), "Lid").RaycastTarget =
            false;
        var count = UiKit.Outlined(Ui.Rect(node, "StarCount", Ui.Middle, new Vector2(120, 40), new Vector2(0, -62)), "0/0", 28,
            HudLayout.Cocoa, 5);
        count.BestFit = true;
        var button = node.Add(new Button { Target = hit });
        var animator = node.Add(new Animator());
        // Half a second of fading wiggle, then 0.9 s at rest. The keys at 1.4 equal those at 0, so
        // the loop closes smoothly.
        animator.Add(Animation.Clip(ButtonStarGiftBox.StateReady, 1.4f, looping: true)
            .Rotation("Box", (0, 0), (0.1f, -10), (0.2f, 10), (0.3f, -7), (0.4f, 5), (0.5f, 0), (1.4f, 0))
            .Scale("Box", (0, 1), (0.15f, 1.12f, Ease.OutQuad), (0.5f, 1, Ease.InOutQuad), (1.4f, 1)));
        // Sets the box upright at full size, so a wiggle cut off midway leaves no tilt behind.
        animator.Add(Animation.Clip(ButtonStarGiftBox.StateIdle, 0.1f).Rotation("Box", (0, 0)).Scale("Box", (0, 1)));
        var gift = node.Add(new ButtonStarGiftBox { m_animator = animator, m_shine = shine });
        button.OnClick += gift.GetReward;
        return node;
    });

    /// <summary>Slowly turning rays behind a reward.</summary>
    internal static Node Shine(Node parent, Vector2 offset, float size)
    {
        var rays = Ui.Image(parent, Resources.LoadSprite("ui/shine_rays"), new Vector2(size, size), offset, "Shine");
        rays.RaycastTarget = false;
        var spin = rays.Node.Add(new Animator());
        // A whole turn every 12 s, so the loop shows no seam. This clip keys only the rotation and
        // the popup clips key only the scale, so both can run on the same node.
        spin.Add(Animation.Clip("Spin", 12, looping: true).Rotation("", (0, 0), (12, -360)));
        spin.DefaultState = "Spin";
        return rays.Node;
    }

    /// <summary>
    /// The reward picture, without a sprite until the popup sets one; it keeps the sprite's
    /// proportions inside a square of 170.
    /// </summary>
    private static Image Picture(Node parent, Vector2 offset)
    {
        var picture = Ui.Image(parent, null, new Vector2(170, 170), offset, "Item");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return picture;
    }

    /// <summary>
    /// The box height follows the font size: 64 gives 83.2, and the slots' 46 gives 59.8. The text
    /// is empty until the popup fills it.
    /// </summary>
    private static Label Amount(Node parent, Vector2 offset, float size = 64)
    {
        var label = UiKit.Outlined(Ui.Rect(parent, "Count", Ui.Middle, new Vector2(260, size * 1.3f), offset), "", size,
            HudLayout.Cocoa, 7);
        label.BestFit = true;
        return label;
    }

    /// <summary>
    /// Leaves the opening sound unset; StarGiftBox assigns one itself.
    /// </summary>
    private static (Node Root, T Popup) Root<T>(Node? parent, string name) where T : PopupCommon, new()
    {
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        return (root, root.Add(new T()));
    }
}
