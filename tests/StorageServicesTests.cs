/*
 * Checks three services: the lock that keeps two copies off one data folder, the translated terms,
 * and the saving of screen captures. The lock takes its folder as an argument, while terms and
 * captures find theirs through the host given to Engine.Start, so those tests start the engine on
 * a host that points at the shipped content or a temporary folder. Engine and Localization keep
 * static state, which Dispose resets before the folder is removed.
 */
namespace Jellimo.Tests;

public sealed class StorageServicesTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        Engine.Reset();
        Localization.Reset();
        _data.Dispose();
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_until_the_first_lets_go()
    {
        Assert.True(DataFolderLock.TryAcquire(_data.Path, out var first));
        using (first)
        {
            // The lock must refuse a second holder even within the same process, and then hand out
            // null.
            Assert.False(DataFolderLock.TryAcquire(_data.Path, out var second));
            Assert.Null(second);
            using var other = new TempFolder();
            // The lock belongs to one folder, so another folder can be taken while the first is
            // still held.
            Assert.True(DataFolderLock.TryAcquire(other.Path, out var elsewhere));
            elsewhere.Dispose();
        }
        // Leaving the using block released the first lock, so the same folder must be free again.
        Assert.True(DataFolderLock.TryAcquire(_data.Path, out var again));
        again.Dispose();
        Assert.Equal($"Jellimo is already running with the data folder {_data.Path}",
            DataFolderLock.AlreadyRunningMessage(_data.Path));
    }

    /// <summary>
    /// Localization is reset after the engine has started, so that its next use works from this
    /// host's content folder and system language and not from what an earlier test loaded.
    /// </summary>
    private static void StartOn(string content, string systemLanguage = "English")
    {
        Engine.Start(new NullHost { ContentFolder = content, System = new NullSystem { SystemLanguage = systemLanguage } }, 1);
        Localization.Reset();
    }

    [Fact]
    public void Terms_follow_the_language_and_a_missing_one_gives_its_key_logged_once()
    {
        StartOn(Repository.Content);
        var changes = new List<string>();
        Localization.LanguageChanged += changes.Add;
        try
        {
            Assert.Equal("English", Localization.Languages[0]);
            Assert.Contains("Korean", Localization.Languages);
            Assert.Equal("OK", Localization.Term("UI_Ok"));
            Assert.Equal("Quicksand", Localization.Font);

            Localization.Language = "Korean";
            // Setting the language it already has must not raise the event, so the list below
            // holds one entry and not two.
            Localization.Language = "Korean";
            Assert.Equal(["Korean"], changes);
            Assert.Equal("확인", Localization.Term("UI_Ok"));
            Assert.Equal("Noto Sans CJK KR", Localization.Font);

            using var log = new LogCapture();
            Assert.Equal("UI_NoSuchTerm", Localization.Term("UI_NoSuchTerm"));
            Assert.Equal("UI_NoSuchTerm", Localization.Term("UI_NoSuchTerm"));
            Assert.Single(log.Lines);

            // An unknown language is ignored without an exception, and the current one stays.
            Localization.Language = "Klingon";
            Assert.Equal("Korean", Localization.Language);
        }
        finally
        {
            // The event is static and would keep the list alive and filling. A new delegate made
            // from changes.Add equals the one added earlier, as both have the same target and
            // method, so this removes it.
            Localization.LanguageChanged -= changes.Add;
        }
    }

    [Fact]
    public void A_term_the_language_lacks_falls_back_to_english_and_the_system_language_is_the_first_choice()
    {
        var terms = Directory.CreateDirectory(Path.Combine(_data.Path, "terms")).FullName;
        File.WriteAllText(Path.Combine(terms, "English.json"), """{ "UI_Ok": "OK", "UI_Only": "English only" }""");
        File.WriteAllText(Path.Combine(terms, "Korean.json"), """{ "UI_Ok": "확인" }""");
        StartOn(_data.Path, systemLanguage: "Korean");

        // The test never sets a language, so Korean can only have come from the host's system
        // language.
        Assert.Equal("Korean", Localization.Language);
        Assert.Equal("확인", Localization.Term("UI_Ok"));
        Assert.Equal("English only", Localization.Term("UI_Only"));
    }

    [Fact]
    public void Every_shipped_language_has_every_term_of_english()
    {
        // Names are sorted by ordinal value, so their order in a file does not matter. Comparing
        // whole sequences catches a missing term as well as one that English lacks.
        static string[] Keys(string file) => System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement
            .EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        var folder = Path.Combine(Repository.Content, "terms");
        var english = Keys(Path.Combine(folder, "English.json"));
        foreach (var file in Directory.GetFiles(folder, "*.json"))
            Assert.True(english.SequenceEqual(Keys(file)), Path.GetFileName(file));
    }

    /// <summary>
    /// A NullHost in all but its graphics and data folder: the host is its own drawing surface, and
    /// a capture returns the bytes given to the constructor. Null stands for a surface that yields
    /// no picture.
    /// </summary>
    private sealed class PictureHost(byte[]? png) : IHost, IGraphics
    {
        private readonly NullHost _base = new();
        public ScreenInfo Screen => _base.Screen;
        public IGraphics? Graphics => this;
        public ITextEngine Text => _base.Text;
        public IAudioOutput Audio => _base.Audio;
        public ISystemServices System => _base.System;
        public string DataFolder { get; init; } = "";
        public string ContentFolder => _base.ContentFolder;
        public void DrawTriangles(Sprite sprite, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices) { }
        public void DrawText(TextBlock text, in Matrix3x2 toPixels, Color tint) { }
        public void PushClip(RectF pixels) { }
        public void PopClip() { }
        public byte[]? CapturePng() => png;
    }

    [Fact]
    public void A_capture_is_written_inside_the_data_folder_only_and_not_at_all_without_a_picture()
    {
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G'];
        Engine.Start(new PictureHost(png) { DataFolder = _data.Path }, 1);
        // The folder "shots" does not exist yet, so saving has to create it.
        Assert.True(ScreenCapture.SavePng("shots/board.png"));
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(_data.Path, "shots", "board.png")));
        using (new LogCapture())
        {
            // Two ways out of the data folder, a relative path that climbs and an absolute one.
            // Both must give false without throwing.
            Assert.False(ScreenCapture.SavePng("../outside.png"));
            Assert.False(ScreenCapture.SavePng(Path.Combine(Path.GetTempPath(), "outside.png")));
        }
        // The climbing name would have landed beside the data folder, so its parent is searched.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_data.Path)!, "outside.png")));

        Engine.Start(new PictureHost(null) { DataFolder = _data.Path }, 1);
        Assert.False(ScreenCapture.SavePng("none.png"));
        Engine.Start(new NullHost { DataFolder = _data.Path }, 1);
        Assert.Null(ScreenCapture.CapturePng());
        Assert.False(File.Exists(Path.Combine(_data.Path, "none.png")));
    }
}
