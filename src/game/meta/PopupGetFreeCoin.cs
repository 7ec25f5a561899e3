namespace Jellimo.Game;

/// <summary>Pays free coins with a flight of coins to the counter.</summary>
public sealed class PopupGetFreeCoin : PopupCommon
{
    /// <summary>Coins to pay; callers set it right after opening.</summary>
    public int m_giveCoin = 100;

    /// <summary>Called once the coins are paid.</summary>
    public Action? m_callback;
}
