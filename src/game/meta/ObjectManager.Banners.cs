namespace Jellimo.Game;

/// <summary>The cross-promotion pictures of the game scene and their store links, at the same positions.</summary>
public partial class ObjectManager
{
    public Sprite?[] m_banners = [];
    public string[] m_bannerUrlAND = [];
}
