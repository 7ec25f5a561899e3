namespace Jellimo.Game;

/// <summary>A palette button for an obstacle: switching it on chooses that obstacle for painting and switches off the
/// palettes it excludes.</summary>
public sealed class ObstacleButton : Behaviour
{
    public int m_obstacleId;
    public int m_obstacleHp;
    public Toggle? m_toggle;
    public Image? m_image;
    public IText? m_label;

    public void Init(Obstacle obstacle, List<Transform?> otherToggleGroup)
    {
        m_obstacleId = obstacle.m_obstacleId;
        m_obstacleHp = obstacle.m_obstacleHp;
        var sprite = obstacle.m_sprites.Count > 0 ? obstacle.m_sprites[^1] : null;
        if (obstacle is BlockObstacle { m_overSprites.Count: > 0 } b) sprite = b.m_overSprites[^1];
        if (m_image != null && sprite != null) m_image.Sprite = sprite;
        if (m_label != null) m_label.Text = obstacle.m_name.Length > 0 ? obstacle.m_name : CanvasEditor.Text(m_obstacleId);
        if (m_toggle == null) return;
        Palette.Bind(m_toggle, Transform, otherToggleGroup, on =>
        {
            var state = Static.Instance;
            state.s_selectedObstacleId = on ? m_obstacleId : -1;
            state.s_selectedObstacleHp = on ? m_obstacleHp : 0;
            state.s_selectedTileType = TileType.None;
        });
    }
}

/// <summary>A palette button for a piece: a colour in a kind, a goal piece, or the colour bomb.</summary>
public sealed class BlockButton : Behaviour
{
    public int m_blockIndex;
    public BlockType m_blockType;
    public Toggle? m_toggle;
    public Image? m_image;
    public IText? m_label;

    public void Init(int index, BlockType blockType, List<Transform?> otherToggleGroup)
    {
        m_blockIndex = index;
        m_blockType = blockType;
        if (m_toggle == null) return;
        Palette.Bind(m_toggle, Transform, otherToggleGroup, on =>
        {
            var state = Static.Instance;
            state.s_selectedBlockIndex = on ? m_blockIndex : -1;
            state.s_selectedBlockType = on ? m_blockType : BlockType.None;
        });
    }
}

/// <summary>The palettes' shared wiring.</summary>
internal static class Palette
{
    /// <summary>Puts a palette button's toggle into its row's group; switching it on first switches off the palettes it
    /// excludes, then <paramref name="select"/> takes the choice (true) or drops it (false).</summary>
    public static void Bind(Toggle toggle, Transform button, List<Transform?> excluded, Action<bool> select)
    {
        toggle.Group = button.Parent?.Node.Get<ToggleGroup>();
        toggle.OnChanged += on =>
        {
            if (on)
                foreach (var other in excluded) CanvasEditor.SwitchOff(other);
            select(on);
        };
    }
}

/// <summary>A labelled numeric row: a colour's spawn weight, or a goal's quantity.</summary>
public sealed class InputList : Behaviour
{
    public int m_obstacleId = -1;
    public IText? m_title;
    public Image? m_icon;
    public InputField? m_inputField;
}

/// <summary>A goal toggle of the selected sub-board, with the quantity its goal takes when switched on.</summary>
public sealed class ObstacleToggle : Behaviour
{
    public int m_obstacleId = -1;
    public int m_missionCount;
    public Image? m_obstacleImage;
    public InputField? m_inputField;
    public Toggle? m_toggle;

    /// <summary>Shows the quantity in the quantity row, when there is one.</summary>
    public void SetInputField() => m_inputField?.SetTextWithoutNotify(CanvasEditor.Text(m_missionCount));
}
