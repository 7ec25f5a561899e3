/*
 * Turns the command line into a DesktopOptions and hands it to Launch.Run, whose result becomes
 * the exit code of the process. A parse or validation error is reported by Invoke instead, and no
 * window opens.
 */
using System.CommandLine;
using System.Globalization;
using Jellimo.Desktop;

var data = new Option<string?>("--data") { Description = "The folder for preferences, saves and shared pictures." };
var screenshot = new Option<string?>("--screenshot")
{
    Description = "Write the last frame to this PNG file and exit.",
    Hidden = true,
};
var frames = new Option<int>("--frames")
{
    Description = "Frames to run before the screenshot.",
    DefaultValueFactory = _ => 30,
    Hidden = true,
};
var size = new Option<string?>("--size") { Description = "Window size in logical pixels, as WxH.", Hidden = true };
// Refuses a malformed size while parsing, because the action below could not tell it from a
// missing one: ParseSize gives null for both.
size.Validators.Add(result =>
{
    if (result.GetValueOrDefault<string?>() is { } text && ParseSize(text) == null)
        result.AddError("--size takes WxH, such as 540x960");
});

var level = new Option<string?>("--level") { Description = "A level file to try on the board.", Hidden = true };
var scene = new Option<string?>("--scene") { Description = "A scene to open first, such as Showcase.", Hidden = true };
var root = new RootCommand("Jellimo, a match-3 game of jellies.") { data, screenshot, frames, size, level, scene };
root.SetAction(result =>
{
    var options = new DesktopOptions
    {
        Screenshot = result.GetValue(screenshot),
        Frames = result.GetValue(frames),
        Size = ParseSize(result.GetValue(size)),
        Level = result.GetValue(level) is { Length: > 0 } file ? Path.GetFullPath(file) : null,
        Scene = result.GetValue(scene),
    };
    // Set only when a folder was given, so that the default of DesktopOptions stands otherwise.
    if (result.GetValue(data) is { Length: > 0 } folder) options = options with { DataFolder = Path.GetFullPath(folder) };
    return Launch.Run(options);
});
return root.Parse(args).Invoke();

// Accepts two plain decimal numbers from 1 to 16384: "540x960" gives (540, 960), while "540x",
// "0x960" and "+540x960" give null, since NumberStyles.None allows no signs or spaces.
static (int, int)? ParseSize(string? text)
{
    if (string.IsNullOrEmpty(text)) return null;
    var parts = text.Split('x', 'X');
    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
        int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
        w is > 0 and <= 16384 && h is > 0 and <= 16384)
        return (w, h);
    return null;
}
