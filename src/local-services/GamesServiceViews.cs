/*
 * Builds the two screens of the local games service, the achievements and one leaderboard, on top
 * of the SystemOverlay base. Show opens the overlay with its title; Build reads the data from
 * LocalGamesService, draws the header and lays the rows out in a scroll area below it. Both views
 * take the header and the row backgrounds from ServiceLook. The data is read once per Build and
 * nothing here listens for changes, so an open screen is a snapshot.
 */
using System.Globalization;

namespace Jellimo.LocalServices;

/// <summary>The games service's list of achievements: how many are unlocked, then one row per achievement with its
/// trophy (or a lock), title, description and the day it was unlocked.</summary>
public sealed class AchievementListView(LocalGamesService service) : SystemOverlay
{
    public const float RowHeight = 104;
    public const float RowGap = 10;

    public void Show() => Open("Achievements", 590, 980);

    protected override void Build(Node body)
    {
        var list = service.AchievementList();
        var unlocked = list.Count(a => a.Progress?.UnlockedAt != null);
        // The cast to float keeps the division from truncating: 3 of 12 gives 0.25, not 0. An
        // empty list is given 0 outright, since 0 / 0f would be NaN; the header then shows an
        // empty bar.
        ServiceLook.Header(body, service.PlayerName,
            string.Format(CultureInfo.InvariantCulture, "{0} of {1} unlocked", unlocked, list.Count),
            list.Count == 0 ? 0 : unlocked / (float)list.Count);

        var area = new Node("List", body, rect: true);
        area.Rect!.Stretch(0, 0, 0, ServiceLook.HeaderHeight + 12);
        // The content height must use the same height and gap that are passed to ServiceLook.Row.
        // With three rows it is 3 * 114 = 342; the last row runs from 233 to 337, which leaves
        // half a gap below it, as above the first.
        var content = ScrollArea(area, list.Count * (RowHeight + RowGap));
        for (var i = 0; i < list.Count; i++)
        {
            var (entry, progress) = list[i];
            var row = ServiceLook.Row(content.Node, i, RowHeight, RowGap, progress?.UnlockedAt != null);
            var done = progress?.UnlockedAt is { } at;
            Ui.Image(row, Resources.LoadSprite(done ? "services/trophy" : "services/lock"), new Vector2(70, 70),
                new Vector2(-content.Width / 2 + 52, 0), "Icon").RaycastTarget = false;
            var title = Text(Place(row, "Title", new Vector2(0, 0.5f), new Vector2(content.Width - 250, 40),
                new Vector2(100, 18), new Vector2(0, 0.5f)), entry.Title, 28, done ? Cocoa : Muted, align: TextAlign.Left);
            title.BestFit = true;
            var text = Text(Place(row, "Description", new Vector2(0, 0.5f), new Vector2(content.Width - 130, 34),
                new Vector2(100, -20), new Vector2(0, 0.5f)), entry.Description, 21, Muted, align: TextAlign.Left);
            text.Weight = FontWeight.Regular;
            text.BestFit = true;
            // The date is in the player's local time. Without an unlock time, progress above zero
            // shows as a whole percentage, such as "40%"; no progress record, or one at zero,
            // shows "Locked".
            var state = done
                ? progress!.UnlockedAt!.Value.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture)
                : progress is { Percent: > 0 } p ? string.Format(CultureInfo.InvariantCulture, "{0:0}%", p.Percent) : "Locked";
            var badge = Text(Place(row, "State", new Vector2(1, 0.5f), new Vector2(140, 34), new Vector2(-18, 18),
                new Vector2(1, 0.5f)), state, 20, done ? LeafGreen : Muted, align: TextAlign.Right);
            badge.BestFit = true;
        }
    }
}

/// <summary>The games service's view of one leaderboard: the player's best above the ranking, best first, with the
/// player's own row marked.</summary>
public sealed class LeaderboardView(LocalGamesService service, GamesCatalogue.Board board) : SystemOverlay
{
    public const float RowHeight = 92;
    public const float RowGap = 10;

    public void Show() => Open(board.Title, 590, 980);

    protected override void Build(Node body)
    {
        var ranking = service.Profile.Ranking(board.Id);
        // When the player has no entry, FirstOrDefault gives a tuple with a null score and index
        // 0. The next line therefore has to test the score: the index alone would read as rank 1.
        var mine = ranking.Select((s, i) => (s, i)).FirstOrDefault(x => x.s.PlayerId == service.Profile.PlayerId);
        var best = mine.s == null ? "No score yet" : "Your best: " + Format(mine.s.Value) + "   Rank " + (mine.i + 1);
        ServiceLook.Header(body, service.PlayerName, best, null);

        var area = new Node("List", body, rect: true);
        area.Rect!.Stretch(0, 0, 0, ServiceLook.HeaderHeight + 12);
        // With no scores the message takes the place of the list, and no scroll area is created.
        if (ranking.Count == 0)
        {
            Text(Ui.Rect(area, "Empty", new Vector2(0.5f, 1), new Vector2(440, 80), new Vector2(0, -80)),
                "Play a level to post your first score.", 26, Muted).BestFit = true;
            return;
        }
        var content = ScrollArea(area, ranking.Count * (RowHeight + RowGap));
        for (var i = 0; i < ranking.Count; i++)
        {
            var s = ranking[i];
            // The match is by player id, as in the header's rank, so another player with the same
            // name is not marked.
            var own = s.PlayerId == service.Profile.PlayerId;
            var row = ServiceLook.Row(content.Node, i, RowHeight, RowGap, own);
            var left = -content.Width / 2 + 48;
            // The ranking arrives best first, so position decides: index 0 gets the crown and the
            // others a badge with index + 1.
            if (i == 0)
                Ui.Image(row, Resources.LoadSprite("services/crown"), new Vector2(60, 60), new Vector2(left, 2), "Crown")
                    .RaycastTarget = false;
            else
            {
                var rank = Ui.Image(row, Resources.LoadSprite("ui/badge_count"), new Vector2(56, 56), new Vector2(left, 0),
                    "Rank");
                rank.RaycastTarget = false;
                Text(Ui.Fill(rank.Node, "Number"), (i + 1).ToString(CultureInfo.InvariantCulture), 26, Color.White, Cocoa, 4)
                    .BestFit = true;
            }
            var name = own ? s.PlayerName + " (you)" : s.PlayerName;
            Text(Place(row, "Name", new Vector2(0, 0.5f), new Vector2(content.Width - 330, 44), new Vector2(96, 0),
                new Vector2(0, 0.5f)), name, 28, Cocoa, align: TextAlign.Left).BestFit = true;
            Text(Place(row, "Score", new Vector2(1, 0.5f), new Vector2(200, 44), new Vector2(-22, 0), new Vector2(1, 0.5f)),
                Format(s.Value), 30, own ? LeafGreen : Cocoa, align: TextAlign.Right).BestFit = true;
        }
    }

    /// <summary>
    /// The value becomes grouped text before it goes into the board's format, so 12500 in a format
    /// "{0} pts" reads "12,500 pts". The format receives a string, so a number specifier inside its
    /// braces would have no effect.
    /// </summary>
    private string Format(long value) =>
        string.Format(CultureInfo.InvariantCulture, board.Format, value.ToString("N0", CultureInfo.InvariantCulture));
}

/// <summary>Pieces the service's screens share.</summary>
internal static class ServiceLook
{
    public const float HeaderHeight = 116;
    private static readonly Color BarBack = Color.Hex(0xead8c4);
    private static readonly Color BarFill = Color.Hex(0x5cbf3a);
    private static readonly Color Highlight = Color.Hex(0xfff1c9);
    private static readonly Color Plain = Color.White;
    private static readonly Color Faded = Color.Hex(0xf6efe8);

    /// <summary>The player's name and a line under it, with a progress bar when <paramref name="fill"/> is given.</summary>
    public static void Header(Node body, string player, string line, float? fill)
    {
        var header = new Node("Header", body, rect: true);
        header.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, HeaderHeight), Vector2.Zero, new Vector2(0.5f, 1));
        // These anchors replace the single point set by Place, so the header spans its parent's
        // width. The size is then an offset from that span: 0 across means exactly as wide as the
        // parent.
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.SizeDelta = new Vector2(0, HeaderHeight);
        var top = new Vector2(0.5f, 1);
        var name = SystemOverlay.Text(SystemOverlay.Place(header, "Player", top, new Vector2(480, 42), new Vector2(0, -24)),
            player, 32, Color.White, SystemOverlay.Cocoa, 5);
        name.BestFit = true;
        var info = SystemOverlay.Text(SystemOverlay.Place(header, "Line", top, new Vector2(480, 32),
            new Vector2(0, fill == null ? -72 : -64)), line, 24, SystemOverlay.Cocoa, default, 0);
        info.BestFit = true;
        // A null fill means no bar at all, and the line above sits 8 units lower in the freed
        // space. A fill of 0 still draws the empty track.
        if (fill is not { } f) return;
        var bar = Ui.Image(header, Resources.LoadSprite("ui/row"), new Vector2(420, 22), new Vector2(0, -HeaderHeight / 2 + 12),
            "Bar");
        bar.Color = BarBack;
        bar.RaycastTarget = false;
        if (f <= 0) return;
        // The fill is never narrower than its height of 22, so a tiny share such as 0.02 (8.4
        // units) stays a visible pill. The offset below keeps its left end on the track's: at 0.5
        // the width is 210 and the centre moves by -105, so the left edge is at -210, where the
        // track begins.
        var width = MathF.Max(22, 420 * Math.Clamp(f, 0, 1));
        var fillImage = Ui.Image(bar.Node, Resources.LoadSprite("ui/row"), new Vector2(width, 22),
            new Vector2(-(420 - width) / 2, 0), "Fill");
        fillImage.Color = BarFill;
        fillImage.RaycastTarget = false;
    }

    /// <summary>Row <paramref name="index"/> of a list, from the top of its content.</summary>
    public static Node Row(Node content, int index, float height, float gap, bool marked)
    {
        var row = new Node("Row" + index, content, rect: true);
        row.Rect!.AnchorMin = new Vector2(0, 1);
        row.Rect.AnchorMax = new Vector2(1, 1);
        row.Rect.Pivot = new Vector2(0.5f, 1);
        row.Rect.SizeDelta = new Vector2(-8, height);
        // The pivot is at the row's top, so this is the top edge, half a gap down from its slot.
        // With height 92 and gap 10, row 2 starts at -209.
        row.Rect.AnchoredPosition = new Vector2(0, -index * (height + gap) - gap / 2);
        // The highlight wins over the striping; unmarked rows alternate, starting with the plain
        // colour.
        var image = row.Add(new Image
        {
            Sprite = Resources.LoadSprite("ui/row"),
            Color = marked ? Highlight : index % 2 == 0 ? Plain : Faded,
        });
        // Slicing needs a border: with one, the corners keep their shape however wide the row is
        // stretched. A missing sprite is left as it is.
        if (image.Sprite?.Border is { } b && b != Vector4.Zero) image.Kind = ImageKind.Sliced;
        return row;
    }
}
