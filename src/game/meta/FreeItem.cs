namespace Jellimo.Game;

/// <summary>The pictures of the random booster offer: a line piece, a bomb and a colour bomb; one shows at a time.</summary>
public sealed class FreeItem : Behaviour
{
    public Node? m_item1, m_item2, m_item3;

    public void ResetVisible()
    {
        foreach (var item in Items) item?.SetActive(false);
    }

    /// <summary>Shows the picture of index 0, 1 or 2; any other index shows none.</summary>
    public void SetVisible(int index)
    {
        ResetVisible();
        if (index >= 0 && index < 3 && Items[index].Exists()) Items[index]!.SetActive(true);
    }

    /// <summary>The picture of index 0, 1 or 2, or none.</summary>
    public Sprite? PictureOf(int index) =>
        index >= 0 && index < 3 && Items[index].Exists() ? Items[index]!.Get<Image>()?.Sprite : null;

    private Node?[] Items => [m_item1, m_item2, m_item3];
}
