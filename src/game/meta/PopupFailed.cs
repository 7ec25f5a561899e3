namespace Jellimo.Game;

/// <summary>The failure popup: what the level still asked for, and a replay, a replay with a random booster (after a
/// video) or the way back to the map.</summary>
public sealed class PopupFailed : PopupCommon
{
    /// <summary>The goal widget template and the row of the goals left.</summary>
    public Template? m_missionObjc;
    public Transform? m_missionParent;

    /// <summary>The replay-with-booster button; its picture shows the booster drawn.</summary>
    public Node? m_buttonRandomItem;

    /// <summary>The pictures of the boosters a replay can bring: line, bomb, colour bomb.</summary>
    public Sprite?[] m_randomItemSprites = new Sprite?[3];

    private int m_randNum;
    private int m_itemIndex;
    private BlockType m_randomItemType;
    private Sprite? m_randomSprite;

    public BlockType RandomItemType => m_randomItemType;
    public Sprite? RandomSprite => m_randomSprite;

    protected override void OnStart()
    {
        base.OnStart();
        ReportFailure();
        ShowGoals();
        DrawRandomItem();
    }

    /// <summary>The stage server hears of the loss: every move of the level was used, none is left.</summary>
    private static void ReportFailure()
    {
        if (ObjectManager.Instance is not { } objects) return;
        var rules = Static.Instance.s_missionSetting;
        objects.SendResult(Static.Instance.s_currentLevel, PuzzleManager.Instance?.m_getScore ?? 0, rules.m_limitMoveCount, 0,
            ObjectManager.StatusFailed);
    }

    private void ShowGoals()
    {
        if (!m_missionParent.Exists() || m_missionObjc == null) return;
        foreach (var (id, count, sprite) in MergedGoals(Static.Instance.s_missionSetting))
        {
            var node = m_missionObjc.Instantiate(m_missionParent!.Node);
            node.Transform.LocalScale = Vector3.One;
            node.Get<MissionObject>()?.SetMission(id, sprite, count);
        }
    }

    /// <summary>The goals left on all sub-boards, one per goal id in order of first appearance, quantities added and the
    /// first picture kept.</summary>
    public static List<(int Id, int Count, Sprite? Sprite)> MergedGoals(MissionSetting rules)
    {
        var merged = new List<(int Id, int Count, Sprite? Sprite)>();
        var maps = Math.Min(rules.m_mapCount, rules.m_missionIds.Count);
        for (var m = 0; m < maps; m++)
            for (var k = 0; k < rules.m_missionIds[m].Count; k++)
            {
                var id = rules.m_missionIds[m][k];
                var count = m < rules.m_missionQuantities.Count && k < rules.m_missionQuantities[m].Count
                    ? rules.m_missionQuantities[m][k] : 0;
                var at = merged.FindIndex(g => g.Id == id);
                if (at >= 0)
                {
                    merged[at] = merged[at] with { Count = merged[at].Count + count };
                    continue;
                }
                var sprite = m < rules.m_missionSprites.Count && k < rules.m_missionSprites[m].Count
                    ? rules.m_missionSprites[m][k] : null;
                merged.Add((id, count, sprite));
            }
        return merged;
    }

    /// <summary>The booster a roll of 0 to 99 brings, and the index of its picture: mostly lines, then bombs, rarely
    /// a colour bomb.</summary>
    public static (BlockType Type, int PictureIndex) RandomItemFor(int roll) => roll switch
    {
        >= 65 => (BlockType.LineH, 0),
        >= 30 => (BlockType.LineV, 0),
        >= 10 => (BlockType.Bomb, 1),
        _ => (BlockType.Star, 2),
    };

    private void DrawRandomItem()
    {
        m_randNum = Rng.Game.Range(0, 100);
        (m_randomItemType, m_itemIndex) = RandomItemFor(m_randNum);
        m_randomSprite = m_itemIndex < m_randomItemSprites.Length ? m_randomItemSprites[m_itemIndex] : null;
        if (m_buttonRandomItem.Exists() && m_buttonRandomItem!.Find("Booster")?.Get<Image>() is { } picture)
            picture.Sprite = m_randomSprite;
    }

    public void Replay()
    {
        FxManager.Existing?.PlayClick();
        AdsManager.Instance.ShowInterstitialAds(AdsManager.Placement.Game);
        Close(false);
        ObjectManager.Instance?.ForwardToGame(false, null, BlockType.None);
    }

    /// <summary>A rewarded video; only a reward replays the level with the drawn booster.</summary>
    public void ReplayWithBooster()
    {
        if (IsWatchingVideo) return;
        ObjectManager.Instance?.AnalyticsLogEvent("ShowVideoAds_InGame", "Click", "Replay with booster");
        WatchRewardVideo(OnReplayWithBoosterRewarded);
    }

    /// <summary>What the video's reward grants: the level again, with the drawn booster on the board.</summary>
    public void OnReplayWithBoosterRewarded()
    {
        if (!ObjectManager.Instance.Exists()) return;
        FxManager.Existing?.PlayClick();
        Close(false);
        ObjectManager.Instance!.ForwardToGame(true, m_randomSprite, m_randomItemType);
    }

    public void BackToLevel()
    {
        FxManager.Existing?.PlayClick();
        Close(false);
        ObjectManager.Instance?.BackToLevel();
    }

    /// <summary>A shop entry shown in this popup, as in the continue popup.</summary>
    public void BuyItem(Node sender) =>
        ObjectManager.Instance?.BuyItem(sender, null, null, null, isNoAds =>
        {
            if (isNoAds && this.Exists() && m_buttonNoAds.Exists()) m_buttonNoAds!.SetActive(false);
        });

    /// <summary>Reloads the shared level text onto the board.</summary>
    public void MapReset() => PuzzleManager.Instance?.LoadData();
}
