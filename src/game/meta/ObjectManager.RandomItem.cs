namespace Jellimo.Game;

public partial class ObjectManager
{
    /// <summary>Shows or hides the random booster offer of a level's start. With <paramref name="isReward"/> the offer
    /// is the one earned by an advert, with <paramref name="isFree"/> it costs nothing. Called once the goal popup and
    /// any tutorial have gone. The offer itself is not built yet, so nothing appears.</summary>
    public void ShowButtonRandomItem(bool isShow, bool isReward, bool isFree) { }
}
