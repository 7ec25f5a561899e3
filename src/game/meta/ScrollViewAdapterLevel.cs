namespace Jellimo.Game;

/// <summary>The level select: a scrolled grid of rows of four level cells over every released level, recycled so that
/// only the rows in sight exist. One extra row, the banner row, stands at the player's current row, so that the row of
/// the current level follows it.</summary>
public sealed class ScrollViewAdapterLevel : Behaviour
{
    public static ScrollViewAdapterLevel? Instance { get; private set; }

    /// <summary>The row template; the height of its rectangle is the row height.</summary>
    public Template? m_prefab;

    /// <summary>The scrolled content.</summary>
    public RectLayout? m_contents;

    /// <summary>Content margins, copied into the list parameters at every refresh.</summary>
    public Padding m_padding;

    public ListParams m_params = new();

    private readonly List<LevelList> m_listData = [];
    private readonly int m_buttonCount = 4;
    private ScrollRectAdapter? m_scrollRectAdapter;

    /// <summary>The row that is the banner row now, or −1 before the first refresh.</summary>
    public int BannerIndex => m_scrollRectAdapter?.m_bannerIndex ?? -1;

    protected override void OnCreate() => Instance = this;

    /// <summary>Back on the map: the banner row follows the best level and the rows in sight are filled again, where
    /// they are.</summary>
    protected override void OnEnable()
    {
        if (m_scrollRectAdapter == null) return;
        var rows = RowCount;
        while (m_listData.Count < rows) m_listData.Add(new LevelList());
        m_listData[BannerRow(Released, Best)].m_isBanner = true;
        m_scrollRectAdapter.SetLevelList(m_listData);
        m_scrollRectAdapter.ChangeItemCountTo(rows);
    }

    protected override void OnDestroy()
    {
        m_scrollRectAdapter = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>A full refresh that scrolls the current row to the top.</summary>
    public void UpdateItems()
    {
        m_params.m_contentPadding = m_padding;
        var (released, best) = (Released, Best);
        m_listData.Clear();
        for (var i = 0; i < RowCount; i++) m_listData.Add(new LevelList());
        m_listData[BannerRow(released, best)].m_isBanner = true;
        m_scrollRectAdapter ??= new ScrollRectAdapter(this);
        m_scrollRectAdapter.InitData(m_listData, m_params);
        m_scrollRectAdapter.ChangeItemCountTo(RowCount);
        if (m_contents.Exists()) PlaceScroll();
    }

    /// <summary>Where the last full refresh put the list (its scroll offset) and the height of the view it had then;
    /// no offset once the player has moved the list.</summary>
    private float? m_placedAt;
    private float m_placedFor;

    /// <summary>A view that changes its height while the list still stands where the refresh put it (the banner
    /// arriving or going, a window resized) is scrolled as the refresh would scroll it now.</summary>
    protected override void OnLateUpdate()
    {
        if (m_placedAt is not { } placed || !m_contents.Exists()) return;
        if (m_contents!.AnchoredPosition.Y != placed) m_placedAt = null;
        else if (ViewHeight != m_placedFor) PlaceScroll();
    }

    /// <summary>Row a − 1 at the top, a being the level row of the best level; and, in a view too short for it, on
    /// until the current level's row (the one after the banner row, or the banner row once every level is cleared)
    /// is wholly in sight, so that the banner never points at a row out of view.</summary>
    private void PlaceScroll()
    {
        var (released, best) = (Released, Best);
        var a = released < best ? (released - 1) / m_buttonCount : (best - 1) / m_buttonCount;
        var rowHeight = m_scrollRectAdapter!.m_prefabSize;
        var pitch = m_params.m_contentSpacing + rowHeight;
        var offset = pitch * (a - 1) + m_padding.Top;
        var current = Math.Min(BannerRow(released, best) + 1, RowCount - 1);
        var currentBottom = m_padding.Top + pitch * current + rowHeight;
        var view = ViewHeight;
        // Short of the content's top the list springs back to it, so a view at rest starts no higher than that.
        if (view > 0 && currentBottom - MathF.Max(offset, 0) > view) offset = currentBottom - view;
        m_contents!.AnchoredPosition = new Vector2(0, offset);
        (m_placedAt, m_placedFor) = (offset, view);
    }

    private float ViewHeight =>
        m_params.m_scrollRect?.Scroll is { } scroll ? (scroll.Viewport ?? scroll.Node.Rect)?.Height ?? 0 : 0;

    /// <summary>The banner row: after the last level row once every level is cleared, else the row that would hold
    /// the best level.</summary>
    public static int BannerRow(int released, int best, int perRow = 4) =>
        released < best ? (released - 1) / perRow + 1 : (best - 1) / perRow;

    /// <summary>The level of cell <paramref name="cell"/> of row <paramref name="row"/>; rows after the banner row show
    /// the levels of the row before them.</summary>
    public static int LevelAt(int row, int cell, int bannerRow, int perRow = 4) =>
        perRow * (row > bannerRow ? row - 1 : row) + cell + 1;

    private int RowCount => Released / m_buttonCount + 1;

    private static int Released => ObjectManager.Instance?.m_releaseMapCount ?? 0;

    private static int Best => Static.Instance.s_bestLevel;

    /// <summary>Fills one row: the banner frame, or four cells with their number, goal icon and look.</summary>
    private void UpdateViewsHolder(ItemViewHolder holder)
    {
        var banner = m_scrollRectAdapter?.m_bannerIndex ?? -1;
        var isBanner = holder.ItemIndex == banner;
        for (var b = 0; b < holder.m_buttons.Count; b++)
        {
            var cell = holder.m_buttons[b];
            if (b == 2 && cell.m_boarderBanner.Exists()) cell.m_boarderBanner!.Node.SetActive(isBanner);
            if (isBanner) cell.ShowBanner();
            else cell.ShowLevel(LevelAt(holder.ItemIndex, b, banner, m_buttonCount));
        }
    }

    /// <summary>The scroll-list parameters: content margins and spacing, the list, and the row view template.</summary>
    public sealed class ListParams
    {
        public Padding m_contentPadding;
        public float m_contentSpacing;
        public RecyclingList? m_scrollRect;
        public Template? m_itemPrefab;
        public bool m_isHorizontal;
    }

    /// <summary>The adapter between the row records and the recycling list.</summary>
    public sealed class ScrollRectAdapter(ScrollViewAdapterLevel owner)
    {
        public List<LevelList> m_levelList = [];
        public int m_bannerIndex;
        public float m_prefabSize;
        public float[] m_itemsSizessToUse = [];
        private ListParams m_params = new();
        private readonly Dictionary<Node, ItemViewHolder> m_holders = [];

        public void InitData(List<LevelList> rows, ListParams parameters)
        {
            SetLevelList(rows);
            m_params = parameters;
            m_prefabSize = parameters.m_itemPrefab?.MeasureAlong(parameters.m_isHorizontal) ?? 0;
            InitSizes();
            if (parameters.m_scrollRect is not { } list) return;
            list.Spacing = parameters.m_contentSpacing;
            list.PaddingTop = parameters.m_contentPadding.Top;
            list.PaddingBottom = parameters.m_contentPadding.Bottom;
            list.ItemSize = i => parameters.m_isHorizontal ? GetItemWidth(i) : GetItemHeight(i);
            list.HolderFactory = () => CreateViewsHolder(0).Root;
            list.Bind = (node, index) =>
            {
                if (!m_holders.TryGetValue(node, out var holder)) return;
                holder.ItemIndex = index;
                UpdateViewsHolder(holder);
            };
        }

        public void SetLevelList(List<LevelList> rows)
        {
            m_levelList = rows;
            m_bannerIndex = rows.FindLastIndex(r => r.m_isBanner);
        }

        /// <summary>One size per row, the array remade only when the row count changed.</summary>
        private void InitSizes()
        {
            if (m_itemsSizessToUse.Length != m_levelList.Count) m_itemsSizessToUse = new float[m_levelList.Count];
            Array.Fill(m_itemsSizessToUse, m_prefabSize);
        }

        public void ChangeItemCountTo(int count)
        {
            if (m_itemsSizessToUse.Length != count) InitSizes();
            if (m_params.m_scrollRect is { } list) list.ItemCount = count;
        }

        public float GetItemHeight(int index) => index >= 0 && index < m_itemsSizessToUse.Length ? m_itemsSizessToUse[index] : m_prefabSize;

        public float GetItemWidth(int index) => GetItemHeight(index);

        public ItemViewHolder CreateViewsHolder(int itemIndex)
        {
            var root = m_params.m_itemPrefab?.Instantiate() ?? new Node("Row", rect: true);
            var holder = new ItemViewHolder(root) { ItemIndex = itemIndex };
            holder.CollectViews();
            m_holders[root] = holder;
            return holder;
        }

        public void UpdateViewsHolder(ItemViewHolder holder) => owner.UpdateViewsHolder(holder);

    }

    /// <summary>One row view: its level cells in child order.</summary>
    public sealed class ItemViewHolder(Node root)
    {
        public Node Root { get; } = root;
        public int ItemIndex { get; set; }
        public List<LevelCell> m_buttons = [];

        public void CollectViews()
        {
            m_buttons.Clear();
            for (var i = 0; i < Root.Transform.ChildCount; i++)
                if (Root.Transform.GetChild(i).Node.Get<LevelCell>() is { } cell)
                {
                    cell.InitLevel();
                    m_buttons.Add(cell);
                }
        }
    }
}

/// <summary>One row of the level select.</summary>
public sealed class LevelList
{
    public bool m_isBanner;
    public bool m_isCurrentLevel;
    public List<int> m_mapIndex = [];
}
