namespace Jellimo.Game;

/// <summary>The goal banner at the start of a level, with the three-moves video offer beside it. The banner drops in,
/// stays four seconds and leaves by itself, unless tapped away once it has arrived; then the level is handed to the
/// player (tutorial or gravity arrows).</summary>
public sealed class PopupMissionGoal : PopupCommon
{
    public const float BannerInY = 50;
    public const float BannerOutY = -1100;
    public const float OfferInX = 0;
    public const float OfferOutX = 800;
    public const float MoveSeconds = 0.5f;
    public const float OfferInDelay = 0.3f;
    public const float OfferOutDelay = 3.5f;
    public const float LeaveAt = 4f;
    public const float TappedBannerDelay = 0.5f;

    private const string LeaveRoutine = "leave";

    /// <summary>The goal widget template and the row that holds the widgets.</summary>
    public Template? m_missionObjc;
    public Transform? m_missionParent;

    /// <summary>The banner panel.</summary>
    public RectLayout? m_popup;

    /// <summary>The three-moves offer panel beside it.</summary>
    public RectLayout? m_popupGet3Move;

    /// <summary>While the banner moves, taps and rewards are refused.</summary>
    private bool m_isMoving;

    /// <summary>A video asked for and not yet answered: a second tap meanwhile asks for none.</summary>

    public bool IsMoving => m_isMoving;

    /// <summary>Adds one goal to the banner, at its own place in the row.</summary>
    public void SetMission(int id, Sprite? sprite, int count)
    {
        if (m_missionObjc == null || !m_missionParent.Exists()) return;
        var node = m_missionObjc.Instantiate(m_missionParent!.Node);
        var t = node.Transform;
        t.Position = Vector3.Zero;
        if (node.Rect is { } rect) rect.AnchoredPosition = Vector2.Zero;
        t.LocalPosition = t.LocalPosition with { Z = -10 };
        t.LocalScale = Vector3.One;
        node.Get<MissionObject>()?.SetMission(id, sprite, count);
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_isMoving = true;
        if (m_popup.Exists())
            MoveBannerY(BannerInY, Ease.OutBack, 0).Then(() => m_isMoving = false);
        else
            m_isMoving = false;
        if (m_popupGet3Move.Exists())
        {
            MoveOfferX(OfferInX, Ease.OutBack, OfferInDelay);
            MoveOfferX(OfferOutX, Ease.InBack, OfferOutDelay);
        }
        StartRoutine(LeaveRoutine, LeaveLater());
    }

    private IEnumerator<Wait> LeaveLater()
    {
        yield return Wait.Seconds(LeaveAt);
        m_isMoving = true;
        if (!m_popup.Exists())
        {
            Finish(false);
            yield break;
        }
        MoveBannerY(BannerOutY, Ease.InBack, 0).Then(() => Finish(false));
    }

    /// <summary>A tap on the banner, once it has arrived: the offer slides out, then the banner.</summary>
    public void ClosePopup() => Leave(openThreeMoves: false);

    /// <summary>The offer's video button. A reward counts only while the banner is at rest; it then leaves as on a tap
    /// and the three-moves popup takes over the hand-over.</summary>
    public void OnGet3Moves()
    {
        if (IsWatchingVideo) return;
        ObjectManager.Instance?.AnalyticsLogEvent("ShowVideoAds_InGame", "Click", "Get 3 Moves");
        WatchRewardVideo(OnGet3MovesRewarded);
    }

    /// <summary>What a rewarded video for the offer grants; nothing while the banner moves.</summary>
    public void OnGet3MovesRewarded() => Leave(openThreeMoves: true);

    private void Leave(bool openThreeMoves)
    {
        if (m_isMoving) return;
        m_isMoving = true;
        StopRoutine(LeaveRoutine);
        if (m_popup.Exists()) Tweens.Kill(m_popup!);
        if (m_popupGet3Move.Exists())
        {
            Tweens.Kill(m_popupGet3Move!);
            MoveOfferX(OfferOutX, Ease.InQuad, 0);
        }
        if (!m_popup.Exists())
        {
            Finish(openThreeMoves);
            return;
        }
        MoveBannerY(BannerOutY, Ease.InQuad, TappedBannerDelay).Then(() => Finish(openThreeMoves));
    }

    private void Finish(bool openThreeMoves)
    {
        if (openThreeMoves && PopupController.Instance is { } directory)
        {
            PopupController.Open<PopupGet3Move>(directory.m_popupGet3Move);
        }
        else
        {
            HandOverLevel();
        }
        Close(false);
    }

    /// <summary>The level starts for the player: the level's music, then its tutorial when it has one (which opens the
    /// board when closed) or the board opened at once.</summary>
    public static void HandOverLevel()
    {
        // A player who left the level while the goals were shown is on the map now: nothing is handed over there.
        if (PuzzleManager.Instance is { m_canvasGame: Component { Node.ActiveInHierarchy: false } }) return;
        if (BgmManager.Existing is { } music) music.PlayBgm(music.m_bgm2);
        var tutorial = PopupController.Instance is { } directory && directory.ShowTutorial();
        if (!tutorial) PuzzleManager.Instance?.SetGravityArrow(true);
    }

    private Tween MoveBannerY(float y, Ease ease, float delay)
    {
        var banner = m_popup!;
        return banner.AnchorMove(banner.AnchoredPosition with { Y = y }, MoveSeconds).Ease(ease).Delay(delay);
    }

    // The offer moves twice from one start step, so each movement reads where it starts only once it begins.
    private Tween MoveOfferX(float x, Ease ease, float delay)
    {
        var offer = m_popupGet3Move!;
        return Tweens.To(() => offer.AnchoredPosition.X, v => offer!.AnchoredPosition = offer.AnchoredPosition with { X = v },
            x, MoveSeconds, offer).Ease(ease).Delay(delay);
    }
}
