using System.Globalization;

namespace Jellimo.Game;

/// <summary>The rewards of the daily bonus, the star gift box and the advance reservation, by index: the three stored
/// boosters (hammer, line, colour bomb), one each, and a hundred coins.</summary>
public static class RewardTable
{
    public const int CoinIndex = 3;

    /// <summary>Picture names in the sprite table, by reward index.</summary>
    public static readonly string[] ItemNames = ["Item_1", "Item_2", "Item_3", "Coin"];

    /// <summary>Amounts by reward index.</summary>
    public static readonly int[] ItemCounts = [1, 1, 1, 100];

    /// <summary>Size a booster's picture is shown at; the coin keeps the size its layout gives it.</summary>
    public static readonly Vector2 BoosterPictureSize = new(200, 200);

    public static bool IsIndex(int index) => index >= 0 && index < ItemNames.Length;

    /// <summary>A uniform draw of a reward index, 0 to 3.</summary>
    public static int Draw() => Rng.Game.Range(0, ItemNames.Length);

    /// <summary>The picture of a reward from the scene's sprite table, or from the board's pictures where the scene has
    /// no table; null for an index outside the table.</summary>
    public static Sprite? Picture(int index)
    {
        if (!IsIndex(index)) return null;
        var name = ItemNames[index];
        return ObjectManager.Instance is { } objects ? objects.GetSprite(name) : Resources.LoadSprite("board/" + name);
    }

    /// <summary>Adds an amount to the counter of a reward index (not saved); another index adds nothing.</summary>
    public static void Grant(int index, int amount)
    {
        var state = Static.Instance;
        switch (index)
        {
            case 0: state.s_item1Count += amount; break;
            case 1: state.s_item2Count += amount; break;
            case 2: state.s_item3Count += amount; break;
            case CoinIndex: state.s_coinCount += amount; break;
        }
    }

    /// <summary>"+{0}" of an amount.</summary>
    public static string PlusText(int amount) => string.Format(CultureInfo.InvariantCulture, "+{0}", amount);

    /// <summary>Shows a reward's picture and "+amount"; a booster's picture takes its fixed size, optionally at an
    /// anchored position. A reward without a picture shows nothing more. Answers whether it showed one.</summary>
    public static bool Show(int index, int amount, Image? image, IText? text, Vector2? boosterPosition = null)
    {
        if (Picture(index) is not { } sprite) return false;
        if (image != null)
        {
            image.Sprite = sprite;
            if (index != CoinIndex && image.Rect is { } rect)
            {
                rect.SizeDelta = BoosterPictureSize;
                if (boosterPosition is { } at) rect.AnchoredPosition = at;
            }
        }
        if (text != null) text.Text = PlusText(amount);
        return true;
    }

    /// <summary>The pop of a doubled amount: a punch of the text's scale.</summary>
    public static void Punch(IText? text)
    {
        if (text is not Component { Node: var node } || !node.Exists()) return;
        Tweens.Kill(node.Transform, complete: true);
        node.Transform.PunchScale(Vector3.One, 0.5f, 3, 1);
    }

    /// <summary>Analytics event with one parameter.</summary>
    public static void LogEvent(string category, string action, string label) =>
        Analytics.LogEvent(category, action, label);
}
