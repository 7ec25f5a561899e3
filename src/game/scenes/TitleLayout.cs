namespace Jellimo.Game;

/// <summary>The title over the map: a sunny backdrop, the logo on its cloud plate with three jellies bouncing on it, a
/// big play button and the footer.</summary>
public static class TitleLayout
{
    public const float LogoDropSeconds = 0.6f;

    private static readonly string[] Backdrops = ["map/title_backdrop", "map/title_backdrop_wide"];
    private const string LogoPlate = "map/logo_plate", PlayIcon = "map/icon_play";
    private static readonly int[] JellyColours = [1, 4, 2];

    /// <summary>Begins the pixels of the title's pictures, for the start-up to call while its logo plays: the title is
    /// the first screen after it, and drawn from nothing its backdrop would hold up its first frame.</summary>
    public static void PreparePictures()
    {
        CoverBackdrop.PrepareFor(Screen.Size, Backdrops);
        Resources.LoadSprite(LogoPlate);
        Resources.LoadSprite(PlayIcon);
        foreach (var colour in JellyColours) Resources.LoadSprite($"board/block_{colour}");
    }

    public static Template Title() => new("PopupMain", parent =>
    {
        var root = new Node("PopupMain", parent, rect: true);
        root.Rect!.Stretch();
        var popup = root.Add(new PopupMain { m_group = root.Add(new CanvasGroup()) });
        CoverBackdrop.Add(root, Backdrops);

        var logo = Ui.Rect(root, "Logo", new Vector2(0.5f, 0.5f), new Vector2(560, 250), new Vector2(0, 230));
        logo.Add(new Image { Sprite = Resources.LoadSprite(LogoPlate), RaycastTarget = false });
        var name = UiKit.Outlined(Ui.Rect(logo, "Name", Ui.Middle, new Vector2(470, 150), new Vector2(0, -14)), "Jellimo", 118,
            HudLayout.Berry, 12);
        name.BestFit = true;
        for (var i = 0; i < 3; i++)
        {
            var jelly = Ui.Image(logo, Resources.LoadSprite($"board/block_{JellyColours[i]}"), new Vector2(96, 96),
                new Vector2(-150 + 150 * i, 128), $"Jelly{i}");
            jelly.PreserveAspect = true;
            jelly.RaycastTarget = false;
            jelly.Transform.LocalMoveY(jelly.Transform.LocalPosition.Y + 18, 0.45f).Delay(0.15f * i).Ease(Ease.InOutSine)
                .Loops(-1, LoopType.Yoyo).KeepOnKillAll();
        }
        var rest = logo.Transform.LocalPosition;
        logo.Transform.LocalPosition = rest + new Vector3(0, 500, 0);
        logo.Transform.LocalMove(rest, LogoDropSeconds).Ease(Ease.OutBack);

        var subtitle = UiKit.Outlined(Ui.Rect(root, "Tagline", Ui.Middle, new Vector2(520, 56), new Vector2(0, 50)),
            Localization.Term("UI_Tagline"), 34, HudLayout.Plum, 6);
        subtitle.BestFit = true;

        popup.m_playButton = UiKit.PrimaryButton(root, "UI_Play", null, new Vector2(0, -250), PlayIcon,
            new Vector2(360, 130));
        popup.m_playButton.Transform.Scale(new Vector3(1.06f, 1.06f, 1), 0.6f).Ease(Ease.InOutSine).Loops(-1, LoopType.Yoyo).KeepOnKillAll();

        var footer = Ui.Rect(root, "Footer", new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 40));
        var text = UiKit.Outlined(footer, "", 24, HudLayout.Cocoa, 4);
        text.BestFit = true;
        popup.m_textFooter = text;
        return root;
    });
}
