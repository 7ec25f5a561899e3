namespace Jellimo.Platform;

/// <summary>Margins inside a rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>Places the switched-on children of its object. Children carrying a <see cref="LayoutElement"/> with
/// <see cref="LayoutElement.Ignore"/> keep their own place.</summary>
public abstract class LayoutGroup : Component
{
    internal override void Attach(Node node)
    {
        base.Attach(node);
        node.HasLayout = true;
    }

    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when the rectangle is larger than they need.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;

    public bool Enabled { get; set; } = true;

    /// <summary>The size the children need with the padding, for a content size fitter.</summary>
    public abstract Vector2 PreferredSize();

    public abstract void Apply();

    private readonly List<RectLayout> _children = [];

    /// <summary>The children placed, in a list the group reuses: layouts run every frame.</summary>
    protected List<RectLayout> Children()
    {
        var list = _children;
        list.Clear();
        foreach (var t in Transform.Children)
            if (t is RectLayout r && t.Node.ActiveSelf && !t.Node.IsDestroyed &&
                t.Node.Get<LayoutElement>() is not { Ignore: true })
                list.Add(r);
        return list;
    }

    protected Vector2 Inner => (Node.Rect?.Size ?? Vector2.Zero) - new Vector2(Padding.Left + Padding.Right,
        Padding.Top + Padding.Bottom);

    /// <summary>Puts a child's rectangle with its top-left corner at (x, y) from the parent's top left (y downward).</summary>
    protected static void PlaceTopLeft(RectLayout child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        if (child.SizeDelta != size) child.SizeDelta = size;
        var p = child.Pivot;
        var anchored = new Vector2(x + size.X * p.X, -y - size.Y * (1 - p.Y));
        if (child.AnchoredPosition != anchored) child.AnchoredPosition = anchored;
    }
}

/// <summary>Marks a child that a layout group leaves alone, or gives it a size of its own.</summary>
public sealed class LayoutElement : Component
{
    public bool Ignore { get; set; }
}

/// <summary>Children in a row (horizontal) or a column (vertical), in tree order.</summary>
public abstract class LinearLayout : LayoutGroup
{
    protected abstract bool Vertical { get; }

    public float Spacing { get; set; }

    /// <summary>Stretches every child across the layout (its width in a column, its height in a row).</summary>
    public bool StretchAcross { get; set; }

    public override Vector2 PreferredSize() => PreferredSize(Children());

    private Vector2 PreferredSize(List<RectLayout> children)
    {
        float along = 0, across = 0;
        foreach (var c in children)
        {
            var s = c.Size;
            along += Vertical ? s.Y : s.X;
            across = MathF.Max(across, Vertical ? s.X : s.Y);
        }
        along += Spacing * Math.Max(0, children.Count - 1);
        return Vertical
            ? new Vector2(across + Padding.Left + Padding.Right, along + Padding.Top + Padding.Bottom)
            : new Vector2(along + Padding.Left + Padding.Right, across + Padding.Top + Padding.Bottom);
    }

    public override void Apply()
    {
        if (!Enabled) return;
        var children = Children();
        if (children.Count == 0) return;
        var inner = Inner;
        var (h, v) = Label.Split(ChildAlignment);
        var total = PreferredSize(children) - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var spare = inner - total;
        var x = Padding.Left + (Vertical ? 0 : MathF.Max(0, spare.X) * h);
        var y = Padding.Top + (Vertical ? MathF.Max(0, spare.Y) * v : 0);
        foreach (var c in children)
        {
            var size = c.Size;
            if (StretchAcross)
            {
                if (Vertical) size.X = inner.X;
                else size.Y = inner.Y;
            }
            if (Vertical)
            {
                PlaceTopLeft(c, Padding.Left + (inner.X - size.X) * h, y, size);
                y += size.Y + Spacing;
            }
            else
            {
                PlaceTopLeft(c, x, Padding.Top + (inner.Y - size.Y) * v, size);
                x += size.X + Spacing;
            }
        }
    }
}

public sealed class HorizontalLayout : LinearLayout
{
    protected override bool Vertical => false;
}

public sealed class VerticalLayout : LinearLayout
{
    protected override bool Vertical => true;
}

/// <summary>Cells of one size in rows from the top left.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row; 0 puts as many as the width holds.</summary>
    public int Columns { get; set; }

    public int ColumnCount(int cells)
    {
        if (Columns > 0) return Columns;
        var fit = (int)MathF.Floor((Inner.X + Spacing.X) / (CellSize.X + Spacing.X));
        return Math.Max(1, Math.Min(fit, Math.Max(1, cells)));
    }

    public override Vector2 PreferredSize()
    {
        var n = Children().Count;
        var columns = ColumnCount(n);
        var rows = (n + columns - 1) / columns;
        var used = Math.Min(columns, n);
        return new Vector2(used * CellSize.X + Math.Max(0, used - 1) * Spacing.X + Padding.Left + Padding.Right,
            rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y + Padding.Top + Padding.Bottom);
    }

    public override void Apply()
    {
        if (!Enabled) return;
        var children = Children();
        if (children.Count == 0) return;
        var columns = ColumnCount(children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var used = Math.Min(columns, children.Count);
        var block = new Vector2(used * CellSize.X + (used - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var (h, v) = Label.Split(ChildAlignment);
        var spare = Vector2.Max(Vector2.Zero, Inner - block);
        var left = Padding.Left + spare.X * h;
        var top = Padding.Top + spare.Y * v;
        for (var i = 0; i < children.Count; i++)
        {
            var (row, column) = Math.DivRem(i, columns);
            PlaceTopLeft(children[i], left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

/// <summary>Sizes its rectangle to what the layout group on the same object needs (a list's content, for scrolling).</summary>
public sealed class ContentSizeFitter : Component
{
    internal override void Attach(Node node)
    {
        base.Attach(node);
        node.HasLayout = true;
    }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    public void Fit()
    {
        if (Node.Rect is not { } rect || Node.Get<LayoutGroup>() is not { Enabled: true } group) return;
        var preferred = group.PreferredSize();
        var size = rect.Size;
        if (Vertical) size.Y = preferred.Y;
        if (Horizontal) size.X = preferred.X;
        if (size != rect.Size) rect.Size = size;
    }
}

/// <summary>The layout pass of a canvas: fitters from the leaves up, then groups from the root down. The objects that
/// carry a layout are listed once per change to the shape of the tree, not found again every frame.</summary>
public static class Layouts
{
    public static void Apply(Node root)
    {
        var order = Order(root);
        // The list is in tree order, so walked backwards every object comes after all of its descendants.
        for (var i = order.Count - 1; i >= 0; i--) order[i].Get<ContentSizeFitter>()?.Fit();
        foreach (var node in order) node.Get<LayoutGroup>()?.Apply();
    }

    private static List<Node> Order(Node root)
    {
        if (root.LayoutOrder is { } cached && root.LayoutStamp == Node.ShapeStamp) return cached;
        var order = root.LayoutOrder ?? [];
        order.Clear();
        Collect(root, order);
        root.LayoutOrder = order;
        root.LayoutStamp = Node.ShapeStamp;
        return order;
    }

    private static void Collect(Node node, List<Node> order)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.HasLayout) order.Add(node);
        foreach (var child in node.Transform.Children) Collect(child.Node, order);
    }
}
