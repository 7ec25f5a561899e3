/*
 * Builds the level result and the rating prompt as node trees, each with a popup component on its
 * root. A builder runs when its template is given a parent: it makes the dialog, fills the body,
 * and hands the popup the labels, buttons and nodes it drives later. For the result, helper
 * methods lay out the stars, the gift row and the video button, and animation clips then address
 * those nodes by path. Node names and clip paths therefore have to change together. The star
 * positions are shared by the fixed slots and by the gift stars that fly out of them.
 */
namespace Jellimo.Game;

/// <summary>The result of a cleared level and the review prompt. The result shows the level on its ribbon, three star
/// slots that fill one by one with a chime, the score and the coins earned, the gift-star row with the box button
/// (shining, with an arrow, once a box is ready), a video for more coins, and replay, map (also the back key), share
/// and next, with the ads-free entry beside the score; below its panel stands the native advert.</summary>
public static class ResultPopupTemplates
{
    /// <summary>
    /// Seconds before the first star appears. Star k (from 0) starts at StarStart + StarGap * k, so
    /// the three start at 0.3, 0.68 and 1.06.
    /// </summary>
    public const float StarStart = 0.3f;
    public const float StarGap = 0.38f;
    /// <summary>
    /// Shorter than the flight time, so with 0.35 against 0.5 the next star leaves 0.15 s before
    /// the one ahead of it lands.
    /// </summary>
    public const float GiftStarGap = 0.35f;
    public const float GiftStarFlight = 0.5f;

    /// <summary>
    /// StarX, StarY and StarSize run in parallel, one entry per slot from left to right, and the
    /// loops count on three entries. The middle star stands 18 higher and is 20 larger.
    /// </summary>
    private static readonly float[] StarX = [-150, 0, 150];
    private static readonly float[] StarY = [244, 262, 244];
    private static readonly float[] StarSize = [100, 120, 100];
    /// <summary>
    /// Measured in the dialog body. The shine, the box button, the arrow and the landing point of
    /// the flying stars all derive from it, so they move together.
    /// </summary>
    private static readonly Vector2 GiftBoxAt = new(-170, -38);
    private static readonly Vector2 NoAdsAt = new(208, 108);

    public static Template Complete() => new("PopupComplete", parent =>
    {
        var (root, popup) = Root<PopupComplete>(parent, "PopupComplete");
        var dialog = UiKit.Dialog(root, "UI_Level", 580, 740, AdTemplates.PopupRaise);
        popup.m_textLevel = dialog.Title;
        var body = dialog.Body;

        Stars(body);
        UiKit.BodyText(body, "UI_Score", new Vector2(260, 50), new Vector2(0, 164), 40);
        var score = UiKit.Outlined(Ui.Rect(body, "Score", Ui.Middle, new Vector2(300, 60), new Vector2(0, 122)), "0", 50,
            HudLayout.Cocoa, 7);
        score.BestFit = true;
        popup.m_textScore = score;
        UiKit.CoinRow(body, out var earned, new Vector2(0, 46), 200);
        popup.m_textGetCoin = earned;

        GiftRow(body, popup);
        FreeCoinButton(body, popup);

        UiKit.IconButton(body, "Replay", "ui/icon_retry", popup.Replay, new Vector2(-212, -262));
        popup.m_button = UiKit.IconButton(body, "Map", "ui/icon_back", popup.BackToLevel, new Vector2(-118, -262));
        UiKit.IconButton(body, "Share", "ui/icon_share", popup.OnShare, new Vector2(-24, -262));
        UiKit.PrimaryButton(body, "UI_Next", popup.NextLevel, new Vector2(148, -262), "ui/icon_next", new Vector2(220, 100));
        // Beside the score, where it covers neither the ribbon nor a star and its caption stays on the panel.
        var noAds = ShopPopupTemplates.NoAdsCorner(body, popup.BuyItem);
        // Keeps the size the corner button came with and changes only its anchor and offset.
        noAds.Rect!.Place(Ui.Middle, noAds.Rect.SizeDelta, NoAdsAt);
        popup.m_buttonNoAds = noAds;
        popup.m_nativeAdObject = AdTemplates.PopupNativeAd(root);

        var animator = root.Add(new Animator());
        // Four clips, with zero included, so that a result without stars also has a state to play.
        // The number is part of the state name.
        for (var s = 0; s <= 3; s++) animator.Add(StarsClip(s));
        popup.m_animator = root.Add(new AnimatorCallback());
        // May be null when no effects manager exists; the sounds then stay null and the popup is
        // built all the same.
        var fx = FxManager.Existing;
        // Sits on the animator's own node, whose star clips raise its three rating events. The
        // third star gets a different sound from the first two.
        root.Add(new CompleteStar
        {
            m_audioStarRating1 = fx?.m_showStar,
            m_audioStarRating2 = fx?.m_showStar,
            m_audioStarRating3 = fx?.m_changeStar,
        });
        popup.m_audioClip = fx?.m_missionPop;
        popup.m_audioGetCoin = fx?.m_freeCoin;
        return root;
    });

    /// <summary>
    /// Each slot is an empty star with a lit one of the same size as its child. The lit star starts
    /// at scale zero, which hides it until StarsClip scales it up through the path Stars/StarN/On.
    /// </summary>
    private static void Stars(Node body)
    {
        var row = Ui.Fill(body, "Stars");
        var off = Resources.LoadSprite("ui/star_off");
        var on = Resources.LoadSprite("ui/star_on");
        for (var i = 0; i < 3; i++)
        {
            var size = new Vector2(StarSize[i], StarSize[i]);
            var slot = Ui.Image(row, off, size, new Vector2(StarX[i], StarY[i]), $"Star{i + 1}");
            slot.RaycastTarget = false;
            var lit = Ui.Image(slot.Node, on, size, Vector2.Zero, "On");
            lit.RaycastTarget = false;
            lit.Transform.LocalScale = new Vector3(0, 0, 1);
        }
    }

    /// <summary>Stars 1 to <paramref name="stars"/> pop in one after the other, each with its chime; the rest stay
    /// empty.</summary>
    private static AnimationClip StarsClip(int stars)
    {
        // The last star settles 0.35 s after its start, and the length leaves room beyond that:
        // with three stars it starts at 1.06 and settles at 1.41 in a clip of 1.69 s.
        var clip = Animation.Clip(string.Format(PopupComplete.StarsStateFormat, stars), StarStart + StarGap * stars + 0.25f);
        string[] events = [CompleteStar.EventRating1, CompleteStar.EventRating2, CompleteStar.EventRating3];
        for (var k = 0; k < 3; k++)
        {
            var path = $"Dialog/Body/Stars/Star{k + 1}/On";
            if (k >= stars)
            {
                // An explicit key at zero keeps an unearned star hidden, whatever scale it had
                // before the clip.
                clip.Scale(path, (0, 0));
                continue;
            }
            // The chime falls on the peak of the pop. For the second star t is 0.68, so it peaks
            // at 1.35 with its event at 0.88, is upright at 0.98 and settles at 1.03.
            var t = StarStart + StarGap * k;
            clip.Scale(path, (0, 0), (t, 0), (t + 0.2f, 1.35f, Ease.OutQuad), (t + 0.35f, 1, Ease.InOutQuad))
                .Rotation(path, (0, -40), (t, -40), (t + 0.3f, 0, Ease.OutQuad))
                .Event(t + 0.2f, events[k]);
        }
        return clip;
    }

    /// <summary>The gift stars toward the next box: the box button with its shine and arrow, and the count. New stars
    /// fly from the stars to the box, one count each.</summary>
    private static void GiftRow(Node body, PopupComplete popup)
    {
        var row = Ui.Rect(body, "GiftRow", Ui.Middle, new Vector2(500, 124), new Vector2(0, -38));
        Ui.Panel(row, Color.White, Resources.LoadSprite("ui/goal_board"), "Frame").RaycastTarget = false;
        // The shine, box and arrow hang on the body and not on the row, so they share coordinates
        // with the flying stars.
        popup.m_shine = RewardPopupTemplates.Shine(body, GiftBoxAt, 210);
        var box = Ui.Rect(body, "GiftBox", Ui.Middle, new Vector2(120, 112), GiftBoxAt);
        // An invisible image takes the taps for the whole box, since the box and lid pictures
        // ignore them.
        var hit = box.Add(new Image { Color = Color.Clear });
        Ui.Image(box, Resources.LoadSprite("ui/gift_box"), new Vector2(96, 84), new Vector2(0, -12), "Body").RaycastTarget =
            false;
        Ui.Image(box, Resources.LoadSprite("ui/gift_lid"), new Vector2(110, 64), new Vector2(0, 28), "Lid").RaycastTarget =
            false;
        var button = box.Add(new Button { Target = hit });
        button.OnClick += popup.GetReward;
        popup.m_buttonStarCount = button;

        var arrow = Ui.Image(body, Resources.LoadSprite("ui/arrow_down"), new Vector2(56, 56), GiftBoxAt + new Vector2(0, 92),
            "Arrow");
        arrow.RaycastTarget = false;
        var bob = arrow.Node.Add(new Animator());
        var y = GiftBoxAt.Y + 92;
        // The empty path means the arrow's own node. It bobs between y 54 and 68 and ends where it
        // began, so the loop has no jump.
        bob.Add(Animation.Clip("Bob", 0.8f, looping: true)
            .Y("", (0, y), (0.4f, y + 14, Ease.InOutQuad), (0.8f, y, Ease.InOutQuad)));
        bob.DefaultState = "Bob";
        popup.m_arrow = arrow.Node;

        UiKit.BodyText(row, "UI_GiftStars", new Vector2(300, 40), new Vector2(60, 26), 28);
        var count = UiKit.Outlined(Ui.Rect(row, "StarCount", Ui.Middle, new Vector2(260, 56), new Vector2(60, -20)), "0/0", 46,
            HudLayout.Cocoa, 7);
        count.BestFit = true;
        popup.m_textStarCount = count;

        // Fills the body, as the star row does, so the slot positions hold here unchanged.
        var flight = Ui.Fill(body, "GiftStars");
        for (var j = 0; j < 3; j++)
        {
            var star = Ui.Image(flight, Resources.LoadSprite("ui/star_on"), new Vector2(64, 64), Vector2.Zero, $"Fly{j + 1}");
            star.RaycastTarget = false;
            star.Node.SetActive(false);
        }
        var animator = flight.Add(new Animator());
        // Clips exist for one to three stars only; there is no state for zero.
        for (var g = 1; g <= 3; g++) animator.Add(GiftStarClip(g));
        flight.Add(new GiftStar { m_giftBox = box.Transform });
        popup.m_animatorGetStar = animator;
    }

    /// <summary><paramref name="stars"/> stars fly from the star row into the box, a count as each lands.</summary>
    private static AnimationClip GiftStarClip(int stars)
    {
        // The last star leaves after (stars - 1) gaps and the extra 0.05 s keeps its landing event
        // inside the clip. Three stars take 0.7 + 0.5 + 0.05 = 1.25 s.
        var clip = Animation.Clip(string.Format(PopupComplete.GiftStarStateFormat, stars),
            GiftStarGap * (stars - 1) + GiftStarFlight + 0.05f);
        for (var j = 0; j < stars; j++)
        {
            var t = GiftStarGap * j;
            var path = $"Fly{j + 1}";
            // Stars leave from right to left: the first from slot 2 at x 150, the third from slot
            // 0 at x -150.
            var fromX = StarX[2 - j];
            // A star is visible only in flight: the second appears at 0.35 and vanishes at 0.85,
            // together with its count event. The back easing on Y lifts it slightly before it
            // drops to the box.
            clip.Active(path, (0, false), (t, true), (t + GiftStarFlight, false))
                .X(path, (0, fromX), (t, fromX), (t + GiftStarFlight, GiftBoxAt.X, Ease.InQuad))
                .Y(path, (0, StarY[2 - j]), (t, StarY[2 - j]), (t + GiftStarFlight, GiftBoxAt.Y, Ease.InBack))
                .Scale(path, (0, 1), (t, 1), (t + GiftStarFlight, 0.5f))
                .Event(t + GiftStarFlight, GiftStar.EventStarCount);
        }
        return clip;
    }

    private static void FreeCoinButton(Node body, PopupComplete popup)
    {
        var video = UiKit.SecondaryButton(body, "UI_FreeCoinsVideo", popup.OnGetFreeCoin, new Vector2(0, -154),
            "ui/icon_video", new Vector2(360, 96));
        var pill = Ui.Rect(video.Node, "Reward", new Vector2(1, 0.5f), new Vector2(130, 48), new Vector2(-78, 4));
        Ui.Panel(pill, Color.White, Resources.LoadSprite("ui/row_coin"), "Frame").RaycastTarget = false;
        Ui.Image(pill, Resources.LoadSprite("ui/icon_coin"), new Vector2(46, 46), new Vector2(-48, 1), "Icon").RaycastTarget =
            false;
        // The left inset of 40 starts the text where the coin icon ends: the icon reaches 25 left
        // of the centre of a pill 130 wide.
        var amount = new Node("Amount", pill, rect: true);
        amount.Rect!.Stretch(40, 2, 8, 2);
        var text = UiKit.Outlined(amount, "0", 28, HudLayout.Cocoa, 4);
        text.BestFit = true;
        popup.m_textVideoReward = text;
        // The label keeps to the left of the reward.
        if (video.Node.Find("Face/Label") is { Rect: { } label }) label.Stretch(58, 0, 130, 0);
        popup.m_buttonFreeCoin = video.Node;
    }

    /// <summary>Asks for a rating: rate, later, no thanks; the X and the back key mean later.</summary>
    public static Template Review() => new("PopupReview", parent =>
    {
        var (root, popup) = Root<PopupReview>(parent, "PopupReview");
        var dialog = UiKit.Dialog(root, "UI_ReviewTitle", 540, 600);
        var on = Resources.LoadSprite("ui/star_on");
        // Decoration only, as the stars take no taps. They stand 80 apart from -160 to 160 in a
        // shallow arc, with heights 170, 178, 184, 178 and 170.
        for (var i = 0; i < 5; i++)
            Ui.Image(dialog.Body, on, new Vector2(68, 68), new Vector2(-160 + 80 * i, 170 + (i is 1 or 3 ? 8 : i == 2 ? 14 : 0)),
                $"Star{i + 1}").RaycastTarget = false;
        UiKit.BodyText(dialog.Body, "UI_ReviewMessage", new Vector2(440, 110), new Vector2(0, 50));
        UiKit.PrimaryButton(dialog.Body, "UI_Rate", popup.OnRate, new Vector2(0, -70), "ui/icon_check", new Vector2(300, 100));
        var answer = new Vector2(216, 88);
        UiKit.SecondaryButton(dialog.Body, "UI_Later", popup.OnRemindLater, new Vector2(-116, -195), null, answer);
        UiKit.SecondaryButton(dialog.Body, "UI_NoThanks", popup.OnNoThanks, new Vector2(116, -195), null, answer);
        popup.m_button = UiKit.CloseButton(dialog.Panel, popup.OnClose);
        return root;
    });

    /// <summary>
    /// Makes the root that fills its container and carries the popup component. It sets no opening
    /// sound; Complete assigns its own afterwards.
    /// </summary>
    private static (Node Root, T Popup) Root<T>(Node? parent, string name) where T : PopupCommon, new()
    {
        var root = new Node(name, parent, rect: true);
        root.Rect!.Stretch();
        return (root, root.Add(new T()));
    }
}
