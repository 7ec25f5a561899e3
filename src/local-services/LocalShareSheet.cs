using System.Buffers.Binary;

namespace Jellimo.LocalServices;

/// <summary>The share sheet of a machine without one: it shows the picture, says where it was saved, and offers to
/// copy the text to the clipboard.</summary>
public sealed class LocalShareSheet : IShareSheet
{
    /// <summary>While set, the sheet does not open, as when the system has nothing to share to.</summary>
    public bool Fail { get; set; }

    /// <summary>The sheet on screen, if any.</summary>
    public ShareSheetView? Open => SystemOverlay.Current as ShareSheetView;

    public void ShareImage(string imagePath, string text)
    {
        if (Fail)
        {
            Log.Error("share sheet not opened: nothing to share to");
            return;
        }
        new ShareSheetView(imagePath, text).Show();
    }

    /// <summary>The pixel size of a PNG file from its header; null when it is not a PNG.</summary>
    public static Vector2? PngSize(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var file = File.OpenRead(path);
            if (file.Read(header) < 24 || header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R')
                return null;
            return new Vector2(BinaryPrimitives.ReadInt32BigEndian(header[16..]),
                BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>The picture fitted into a frame, the file's place under it, the text, and the buttons to copy it and
/// to close.</summary>
public sealed class ShareSheetView(string imagePath, string text) : SystemOverlay
{
    public string ImagePath { get; } = imagePath;
    public string ShareText { get; } = text;
    public Button? CopyButton { get; private set; }

    public void Show() => Open("Share", 590, 1000);

    protected override void Build(Node body)
    {
        var frame = Ui.Image(body, Resources.LoadSprite("services/share_frame"), new Vector2(400, 560), new Vector2(0, 150),
            "Frame");
        frame.RaycastTarget = false;
        if (LocalShareSheet.PngSize(ImagePath) is { X: > 0, Y: > 0 } size)
        {
            // A new sprite each time: the file is replaced by every share, and a sprite keeps its first texture.
            var scale = MathF.Min(376 / size.X, 536 / size.Y);
            var picture = Ui.Image(frame.Node, new Sprite("share", ImagePath, size), size * scale, Vector2.Zero, "Picture");
            picture.RaycastTarget = false;
        }
        else Text(Ui.Fill(frame.Node, "Missing"), "The picture cannot be shown.", 24, Muted).BestFit = true;

        // The file's name only: a full path reads as a developer's note; the folder is the game's own data folder.
        var place = Text(Ui.Rect(body, "SavedAt", Ui.Middle, new Vector2(520, 44), new Vector2(0, -170)),
            "Picture saved as " + Path.GetFileName(ImagePath), 24, Cocoa);
        place.Weight = FontWeight.Regular;
        place.BestFit = true;
        place.MinSize = 16;
        var message = Text(Ui.Rect(body, "Text", Ui.Middle, new Vector2(520, 44), new Vector2(0, -222)), ShareText, 26, Cocoa);
        message.BestFit = true;

        var copy = Ui.Rect(body, "Copy", Ui.Middle, new Vector2(300, 96), new Vector2(0, -318));
        CopyButton = Decorate(copy, "ui/button_green", null, Vector2.Zero, CopyText);
        var face = Ui.Fill(copy, "Face");
        face.Rect!.Stretch(18, 8, 18, 16);
        Text(face, "Copy text", 34, Color.White, LeafGreen, 6).BestFit = true;
    }

    private void CopyText()
    {
        Engine.Host.System.SetClipboard(ShareText);
        Close();
    }
}
