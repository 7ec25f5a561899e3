namespace Jellimo.Platform;

/// <summary>Built-in resources by path, relative to the content folder and without extension ("Maps/0001").
/// A missing resource gives null.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Sprite?> s_sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip?> s_clips = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_missing = new(StringComparer.Ordinal);

    /// <summary>Every picture or sound path asked for since the cache was last cleared that had no file. A miss is not
    /// an error for the caller, who goes on without it, so this is where content checks find them.</summary>
    public static IReadOnlyCollection<string> Missing => s_missing;

    public static string Root => Engine.Host.ContentFolder;

    /// <summary>A text resource (.json or .txt).</summary>
    public static string? LoadText(string path)
    {
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>A picture (.svg or .png); its size is read from the file without drawing it. Its pixels are begun on
    /// a worker at once, ahead of its first draw, unless <paramref name="prepare"/> is false: a caller that may never
    /// show the picture then asks for them with <see cref="Prepare"/> when it knows, or leaves them to the first draw.</summary>
    public static Sprite? LoadSprite(string path, bool prepare = true)
    {
        if (!s_sprites.TryGetValue(path, out var sprite))
        {
            sprite = SpriteFiles.Read(path, Root);
            s_sprites[path] = sprite;
            if (sprite == null) s_missing.Add(path);
        }
        if (prepare && sprite != null) Prepare(sprite);
        return sprite;
    }

    /// <summary>Begins a picture's pixels on a worker, ahead of its first draw (nothing when they are begun or done).</summary>
    public static void Prepare(Sprite sprite) => Engine.Host.Graphics?.Prepare(sprite);

    /// <summary>A sound (.ogg or .wav).</summary>
    public static AudioClip? LoadClip(string path)
    {
        if (s_clips.TryGetValue(path, out var cached)) return cached;
        var clip = AudioFiles.Read(path, Root);
        s_clips[path] = clip;
        if (clip == null) s_missing.Add(path);
        return clip;
    }

    /// <summary>Every picture directly in a folder, by file name without extension.</summary>
    public static IEnumerable<Sprite> LoadSprites(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            if (ext is not (".svg" or ".png")) continue;
            if (LoadSprite(Path.Combine(folder, Path.GetFileNameWithoutExtension(file)).Replace('\\', '/')) is { } s)
                yield return s;
        }
    }

    /// <summary>The pictures loaded so far, missing ones included.</summary>
    public static int SpriteCount => s_sprites.Count;

    public static void ClearCache()
    {
        s_sprites.Clear();
        s_clips.Clear();
        s_missing.Clear();
    }
}
