namespace Jellimo.Game;

/// <summary>The map's games-service button: it shows the Android icon, hides the other, and opens the achievements.
/// The scene binds <see cref="OnClick"/> to its button.</summary>
public sealed class ButtonGameCenter : Behaviour
{
    public Node? m_imageGoogle;
    public Node? m_imageApple;

    protected override void OnStart()
    {
        m_imageGoogle?.SetActive(true);
        m_imageApple?.SetActive(false);
    }

    public void OnClick() => GameCenterManager.Instance.ShowAchieveMent();
}

/// <summary>The map's second games-service button: it opens the achievements.</summary>
public sealed class ButtonGoogleGame : Behaviour
{
    public void OnClick() => GameCenterManager.Instance.ShowAchieveMent();
}
