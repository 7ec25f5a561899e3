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

    /// <param name="name">What the button places, in words; the obstacle's catalogue name when none is given.</param>
    public void Init(Obstacle obstacle, List<Transform?> otherToggleGroup, string? name = null)
    {
        m_obstacleId = obstacle.m_obstacleId;
        m_obstacleHp = obstacle.m_obstacleHp;
        var sprite = obstacle.m_sprites.Count > 0 ? obstacle.m_sprites[^1] : null;
        if (obstacle is BlockObstacle { m_overSprites.Count: > 0 } b) sprite = b.m_overSprites[^1];
        if (m_image != null && sprite != null) m_image.Sprite = sprite;
        // Every pie has the one base picture: its wedges show which colours it takes.
        if (obstacle is BlockObstacle { m_isColorPie: true } && m_image != null) AddPieWedges(m_image, m_obstacleHp);
        if (m_label != null)
            m_label.Text = name ?? (obstacle.m_name.Length > 0 ? obstacle.m_name : CanvasEditor.Text(m_obstacleId));
        if (m_toggle == null) return;
        Palette.Bind(m_toggle, Transform, otherToggleGroup, on =>
        {
            var state = Static.Instance;
            state.s_selectedObstacleId = on ? m_obstacleId : -1;
            state.s_selectedObstacleHp = on ? m_obstacleHp : 0;
            state.s_selectedTileType = TileType.None;
        });
    }

    /// <summary>The pie's wedges over its base picture, as the board draws a new pie with these hit points.</summary>
    private static void AddPieWedges(Image icon, int hp)
    {
        var size = icon.Rect?.Size ?? Vector2.Zero;
        foreach (var (picture, degrees) in Block.PieWedges(hp))
        {
            if (picture == null) continue;
            var wedge = Ui.Image(icon.Node, picture, size, Vector2.Zero, "Wedge");
            wedge.PreserveAspect = true;
            wedge.RaycastTarget = false;
            wedge.Transform.LocalRotation = degrees;
        }
    }
}

/// <summary>What the editor's tools place, in words.</summary>
public static class ToolNames
{
    /// <summary>The name of an obstacle tool: the catalogue's name, with the hit points where entries of <paramref
    /// name="list"/> share that name, and for a one-colour pie its colour, numbered from 0 as the weight rows and the
    /// goals number colours.</summary>
    public static string Of(Obstacle o, IEnumerable<Obstacle> list)
    {
        if (o is BlockObstacle { m_isColorPie: true } && Block.PieColour(o.m_obstacleHp) is >= 0 and var colour)
            return "pie, colour " + CanvasEditor.Text(colour);
        var name = o.m_name.Length > 0 ? o.m_name : CanvasEditor.Text(o.m_obstacleId);
        if (list.Count(e => e.m_obstacleId == o.m_obstacleId && e.m_name == o.m_name) < 2) return name;
        return $"{name}, {CanvasEditor.Text(o.m_obstacleHp)} {(o.m_obstacleHp == 1 ? "hit" : "hits")}";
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
