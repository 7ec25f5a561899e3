namespace Jellimo.Game;

/// <summary>One card of the credits: a supporter's picture, name and the languages they help with.</summary>
public sealed class Supporter : Behaviour
{
    public Image? imgPicture;
    public IText? txtName;
    public IText? txtLanguage;
    public bool isFemale;
    public bool english, filipino, spanish, chinese, malay, thai, french, japanese, german, russian;

    /// <summary>The flags in the order their names are listed.</summary>
    public bool[] Flags => [english, filipino, spanish, chinese, malay, thai, french, japanese, german, russian];

    protected override void OnCreate() => SetLanguage(Engine.Host.System.SystemLanguage);

    /// <summary>Writes the supporter line in a system language.</summary>
    public void SetLanguage(string systemLanguage)
    {
        if (txtLanguage == null) return;
        var flags = Flags;
        var names = Enumerable.Range(0, flags.Length).Where(i => flags[i])
            .Select(i => SupporterTexts.LanguageName(i, systemLanguage));
        var list = string.Join(SupporterTexts.ListSeparator(systemLanguage), names);
        txtLanguage.Text = SupporterTexts.Line(systemLanguage, txtName?.Text ?? "", list, isFemale);
    }
}

/// <summary>The credits panel: titles in the system's language over a list of supporter cards. When the screen turns
/// between portrait and landscape the list is laid out again while the panel fades back in.</summary>
public sealed class SupporterPanel : PopupCommon
{
    public const int Portrait = 1, Landscape = 3;
    public const float FadeSeconds = 0.3f;
    private const string RelayoutRoutine = "Relayout", FadeRoutine = "alphaFade";

    public IText? txtTitle1, txtTitle2, txtTitle3, txtTitle4;
    public RectLayout? rtPopup;
    public Node? contents;
    public CanvasGroup? canvasGroup;

    /// <summary>0 until the first frame, so that the panel lays its list out and fades in once it opens.</summary>
    public int lastOrientation;

    protected override void OnCreate() => SetLanguage(Engine.Host.System.SystemLanguage);

    /// <summary>The titles, and every card's line, in a system language.</summary>
    public void SetLanguage(string systemLanguage)
    {
        var titles = SupporterTexts.Titles(systemLanguage);
        IText?[] texts = [txtTitle1, txtTitle2, txtTitle3, txtTitle4];
        for (var i = 0; i < texts.Length; i++)
            if (texts[i] != null) texts[i]!.Text = titles[i];
        if (!contents.Exists()) return;
        foreach (var card in contents!.GetAllInChildren<Supporter>()) card.SetLanguage(systemLanguage);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!rtPopup.Exists()) return;
        rtPopup!.LocalPosition = Vector3.Zero;
        rtPopup.AnchoredPosition = Vector2.Zero;
        rtPopup.LocalScale = Vector3.One;
    }

    protected override void OnUpdate()
    {
        var orientation = Screen.Width > Screen.Height ? Landscape : Portrait;
        if (orientation == lastOrientation) return;
        lastOrientation = orientation;
        OnOrientationChanged();
    }

    public void OnOrientationChanged() => StartRoutine(RelayoutRoutine, Relayout());

    private IEnumerator<Wait> Relayout()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            StartRoutine(FadeRoutine, AlphaFade(1));
        }
        yield return Wait.EndOfFrame;
        if (contents.Exists() && contents!.Get<LayoutGroup>() is { } layout)
        {
            layout.Enabled = false;
            layout.Enabled = true;
        }
        yield return Wait.NextFrame;
        if (contents.Exists()) contents!.Get<ContentSizeFitter>()?.Fit();
    }

    /// <summary>Moves the opacity toward <paramref name="alpha"/> by a share of the distance left that grows with the
    /// time since the fade began.</summary>
    private IEnumerator<Wait> AlphaFade(float alpha)
    {
        var start = Time.Now;
        while (canvasGroup != null && canvasGroup.Alpha != alpha)
        {
            var share = Math.Clamp(Time.DeltaTime * (float)((Time.Now - start) / FadeSeconds), 0, 1);
            canvasGroup.Alpha += (alpha - canvasGroup.Alpha) * share;
            yield return Wait.NextFrame;
        }
    }
}
