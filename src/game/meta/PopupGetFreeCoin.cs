namespace Jellimo.Game;

/// <summary>The free-coin reward. Only what its openers set is here so far: the popup itself comes with the rewards.</summary>
public sealed class PopupGetFreeCoin : PopupCommon
{
    /// <summary>Coins to pay; callers set it right after opening.</summary>
    public int m_giveCoin = 100;
}
