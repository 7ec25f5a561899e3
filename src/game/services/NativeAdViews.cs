/*
 * Fills the popup and banner views with the native adverts that AdsManager holds, and registers
 * the nodes that show them with the advert. Each view tries once in OnStart and again when the
 * manager's static event reports a load; it subscribes in OnEnable and unsubscribes in OnDisable.
 * The views only borrow the advert and never destroy it. If filling throws, the large view returns
 * to its cross-promotion picture and the banner hides.
 */
namespace Jellimo.Game;

/// <summary>Base of the native advert views: the graphics that catch touches on the advert, which the result and
/// failure popups switch off while another popup lies over them.</summary>
public abstract class NativeAdCommon : Behaviour
{
    public List<Graphic> colliders = [];

    public void SetTouchEnable(bool on)
    {
        foreach (var collider in colliders)
            if (collider.Exists()) collider.RaycastTarget = on;
    }

    private protected static bool IsAdsFree => GameData.Instance.IsAdsFree;

    /// <summary>
    /// Gives null for a component that is missing, which lets callers skip the registration.
    /// </summary>
    private protected static Node? NodeOf(Component? component) => component.Exists() ? component!.Node : null;

    /// <summary>Shows the ad-choices mark at its current height, as wide as the mark's proportions ask, and registers it;
    /// hides the image when the advert has no mark.</summary>
    private protected static void ShowAdChoices(INativeAd ad, Image? view, float height)
    {
        if (view == null) return;
        if (ad.AdChoicesLogo is not { } logo)
        {
            view.Node.SetActive(false);
            return;
        }
        view.Node.SetActive(true);
        view.Sprite = logo;
        // A logo of 80 by 40 at height 30 becomes 60 by 30. The height is written back unchanged,
        // so repeated calls do not shrink or grow the mark; a logo of no height keeps the old size
        // instead of dividing by zero.
        if (view.Rect is { } rect && logo.Size.Y > 0) rect.Size = new Vector2(height * logo.Size.X / logo.Size.Y, height);
        ad.RegisterAdChoices(view.Node);
    }

    private protected static void ShowIcon(INativeAd ad, Image? view)
    {
        if (view == null) return;
        if (ad.Icon is not { } icon)
        {
            view.Node.SetActive(false);
            return;
        }
        view.Node.SetActive(true);
        view.Sprite = icon;
        ad.RegisterIcon(view.Node);
    }
}

/// <summary>The large native advert of the result and failure popups. Until an advert is held it shows the
/// cross-promotion picture it was authored with.</summary>
public sealed class NativeAdObject : NativeAdCommon
{
    public Node? m_nativeObject;
    public Node? m_crossObject;
    public Image? m_imageNativeAdsImage;
    public Image? m_imageNativeIcon;
    public Image? m_imageAdChoiceIcon;
    public Label? m_textTitle;
    public Label? m_textDesc;
    public Label? m_textInstall;
    public Node? m_buttonInstall;
    public bool m_isShownNativeAd;
    public Vector2 m_imageOriginSize;
    public Vector2 m_imageAcIconOriginSize;

    private Action<bool>? _onLoaded;

    protected override void OnStart()
    {
        // The authored size is read before the first fill, since Fill resizes the image. Fitting
        // to the current size instead would let each advert narrow the box for the next.
        m_imageOriginSize = m_imageNativeAdsImage?.Rect?.Size ?? Vector2.Zero;
        m_imageAcIconOriginSize = m_imageAdChoiceIcon?.Rect?.Size ?? Vector2.Zero;
        ShowNativeAd();
    }

    protected override void OnEnable()
    {
        // The delegate is created once and kept, so OnDisable removes the same instance that was
        // added here.
        _onLoaded ??= loaded =>
        {
            if (loaded) ShowNativeAd();
        };
        AdsManager.OnNativeAdLoaded += _onLoaded;
    }

    protected override void OnDisable()
    {
        AdsManager.OnNativeAdLoaded -= _onLoaded;
        // Asks for a fresh advert for the next time the view is opened. InitNative itself ignores
        // the call when a request is running or the player is ads-free.
        AdsManager.Existing?.InitNative();
    }

    protected override void OnDestroy() => AdsManager.Existing?.InitNative();

    /// <summary>A main image of size <paramref name="image"/> fitted into the authored box: a landscape image takes the
    /// box's width unless that makes it too tall; a portrait or square one takes the box's height.</summary>
    public static Vector2 FitMainImage(Vector2 box, Vector2 image)
    {
        // An image without a usable size gets the whole box, which also avoids a division by zero.
        if (image.X <= 0 || image.Y <= 0) return box;
        if (image.X > image.Y)
        {
            // In a box of 300 by 150, an image of 400 by 300 would be 225 high at full width, so
            // it becomes 200 by 150; one of 1200 by 400 fits as 300 by 100.
            var height = box.X * image.Y / image.X;
            return height > box.Y ? new Vector2(box.Y * image.X / image.Y, box.Y) : new Vector2(box.X, height);
        }
        // In the same box an image of 300 by 600 becomes 75 by 150. The width never exceeds the
        // box's height, so the result stays inside any box at least as wide as it is tall.
        return new Vector2(box.Y * image.X / image.Y, box.Y);
    }

    public void ShowNativeAd()
    {
        var manager = AdsManager.Existing;
        if (manager?.nativeAd is not { } ad || IsAdsFree)
        {
            // With no advert held this starts a load, and its success event calls ShowNativeAd
            // again. For an ads-free player it does nothing.
            manager?.InitNative();
            return;
        }
        // Fill reads the first image, so an advert without images leaves the view as it is.
        if (ad.Images.Count == 0) return;
        try
        {
            Fill(ad);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("ShowNativeAd " + e.Message);
            // Fill swaps the two nodes before anything that can fail on the advert's content, so
            // the swap is undone here.
            m_crossObject?.SetActive(true);
            m_nativeObject?.SetActive(false);
        }
    }

    private void Fill(INativeAd ad)
    {
        m_crossObject?.SetActive(false);
        m_nativeObject?.SetActive(true);

        if (m_imageNativeAdsImage is { } main)
        {
            var picture = ad.Images[0];
            // A picture without a source is hidden and not registered, while the texts and icon
            // are still filled in.
            if (picture.Source == null) main.Node.SetActive(false);
            else
            {
                main.Node.SetActive(true);
                main.Sprite = picture;
                if (main.Rect is { } rect) rect.Size = FitMainImage(m_imageOriginSize, picture.Size);
                ad.RegisterImage(main.Node);
            }
        }
        ShowIcon(ad, m_imageNativeIcon);
        // The fallback of 0 is never applied as a size: without an image or its rect,
        // ShowAdChoices skips the resizing.
        ShowAdChoices(ad, m_imageAdChoiceIcon, m_imageAdChoiceIcon?.Rect?.Size.Y ?? 0);

        if (m_textTitle != null) m_textTitle.Text = ad.Headline;
        if (m_textDesc != null) m_textDesc.Text = ad.Body;
        if (m_textInstall != null) m_textInstall.Text = ad.CallToAction;
        if (NodeOf(m_textTitle) is { } title) ad.RegisterHeadline(title);
        if (NodeOf(m_textDesc) is { } body) ad.RegisterBody(body);
        if (m_buttonInstall.Exists()) ad.RegisterCallToAction(m_buttonInstall!);
        // Reached only when the whole fill went through without an exception.
        m_isShownNativeAd = true;
    }
}

/// <summary>The native banner: hidden until an advert is held, refreshed whenever a new one loads.</summary>
public sealed class NativeAdBanner : NativeAdCommon
{
    public Node? adParent;
    public Image? imgNativeIcon;
    public Image? imgAdChoice;
    public Label? textTitle;
    public Label? txtBody;
    public Label? txtInstall;
    public Node? btnInstall;
    public bool isShowing;

    private Action<bool>? _onLoaded;

    protected override void OnStart() => ShowNativeBanner();

    protected override void OnEnable()
    {
        _onLoaded ??= loaded =>
        {
            if (loaded) ShowNativeBanner();
            else if (!isShowing) adParent?.SetActive(false);
        };
        AdsManager.OnNativeBannerLoaded += _onLoaded;
    }

    protected override void OnDisable() => AdsManager.OnNativeBannerLoaded -= _onLoaded;

    public void ShowNativeBanner()
    {
        if (AdsManager.Existing?.nativeBanner is not { } ad || IsAdsFree)
        {
            // Unlike the large view, this one requests nothing, since the manager reloads the
            // banner on its own timer.
            adParent?.SetActive(false);
            return;
        }
        if (ad.Images.Count == 0) return;
        try
        {
            ShowIcon(ad, imgNativeIcon);
            ShowAdChoices(ad, imgAdChoice, imgAdChoice?.Rect?.Size.Y ?? 0);
            if (txtBody != null) txtBody.Text = ad.Body;
            if (textTitle != null) textTitle.Text = ad.Headline;
            if (txtInstall != null) txtInstall.Text = ad.CallToAction;
            if (NodeOf(txtBody) is { } body) ad.RegisterBody(body);
            if (NodeOf(textTitle) is { } title) ad.RegisterHeadline(title);
            if (btnInstall.Exists()) ad.RegisterCallToAction(btnInstall!);
            // Activated after the contents are set, so a banner hidden until now does not appear
            // half filled.
            adParent?.SetActive(true);
            isShowing = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("ShowNativeBanner " + e.Message);
            adParent?.SetActive(false);
        }
    }
}
