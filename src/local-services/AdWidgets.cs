namespace Jellimo.LocalServices;

/// <summary>The few widgets the house adverts are made of: rounded cards and buttons, bold text, the close mark.
/// Pictures come from content/ads and are tinted here.</summary>
internal static class AdWidgets
{
    public static readonly Color Ink = Color.Hex(0x22252e);
    public static readonly Color Gold = Color.Hex(0xffc93c);

    public static Sprite? Card => Resources.LoadSprite("ads/card");
    public static Sprite? Pill => Resources.LoadSprite("ads/pill");
    public static Sprite? ButtonFace => Resources.LoadSprite("ads/button");

    public static Image Picture(Node parent, string name, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 offset,
        Color? color = null)
    {
        var image = Ui.Rect(parent, name, anchor, size, offset).Add(new Image { Sprite = sprite, Color = color ?? Color.White });
        if (sprite?.Border is { } b && b != Vector4.Zero) image.Kind = ImageKind.Sliced;
        return image;
    }

    public static Label Text(Node parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize,
        Color color, bool bold = true, float outline = 0, Color? outlineColor = null)
    {
        var label = Ui.Rect(parent, name, anchor, size, offset).Add(new Label
        {
            Text = text,
            Size = fontSize,
            Color = color,
            Weight = bold ? FontWeight.Bold : FontWeight.Regular,
            BestFit = true,
            OutlineWidth = outline,
            OutlineColor = outlineColor ?? Color.Black,
        });
        return label;
    }

    /// <summary>A thick rounded button in a colour with a bold label.</summary>
    public static Image ColourButton(Node parent, string name, string text, Color colour, Vector2 anchor, Vector2 size,
        Vector2 offset, float fontSize = 40)
    {
        var face = Picture(parent, name, ButtonFace, anchor, size, offset, colour);
        var label = Ui.Fill(face.Node, "Label");
        label.Rect!.Stretch(16, 10, 16, 4);
        label.Add(new Label
        {
            Text = text,
            Size = fontSize,
            Color = Color.White,
            Weight = FontWeight.Bold,
            BestFit = true,
            OutlineWidth = 4,
            OutlineColor = Color.Lerp(colour, Color.Black, 0.45f),
        });
        return face;
    }

    /// <summary>The small "Ad" tag every house advert carries.</summary>
    public static void AdTag(Node parent, Vector2 anchor, Vector2 offset)
    {
        var tag = Picture(parent, "AdTag", Pill, anchor, new Vector2(64, 34), offset, Gold);
        tag.RaycastTarget = false;
        Text(tag.Node, "Text", "Ad", Ui.Middle, new Vector2(56, 28), Vector2.Zero, 22, Ink);
    }

    /// <summary>Five small stars and a score, drawn as text.</summary>
    public static Label Rating(Node parent, Vector2 offset, string score) =>
        Text(parent, "Rating", $"★★★★★  {score}", Ui.Middle, new Vector2(360, 40), offset, 30, Gold);
}

/// <summary>A part of a full-screen advert that reacts to a tap. The engine's interface is asleep while the game is
/// paused, so the advert finds these itself.</summary>
internal sealed class AdTap : Component
{
    public Action? OnTap;
    public bool Pressed;
}
