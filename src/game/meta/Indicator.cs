namespace Jellimo.Game;

/// <summary>The busy spinner shown while a request or an advert is pending; whoever shows it hides it again when the
/// request ends.</summary>
public sealed class Indicator : Behaviour
{
    public static Indicator? Instance { get; private set; }

    /// <summary>Registers and hides itself: the spinner is off until someone waits on something.</summary>
    protected override void OnCreate()
    {
        Instance = this;
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    public bool IsActive() => Node.ActiveSelf;
}
