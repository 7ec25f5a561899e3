/*
 * Builds the gallery command, whose action picks shots by name, has them drawn into a folder, then
 * prints a one-line JSON summary and returns the drawing run's exit code.
 */
using System.CommandLine;
using Jellimo.Desktop;

namespace Jellimo.Tools;

/// <summary>Writes a picture of every screen and popup, and of a board for each obstacle, drawn by the real renderer.</summary>
internal static class GalleryCommand
{
    public static Command Create()
    {
        var dir = new Argument<string>("dir") { Description = "Folder for the PNG files" };
        var size = new Option<string>("--size") { Description = "Window size as WxH", DefaultValueFactory = _ => "540x960" };
        var only = new Option<string?>("--only")
        {
            Description = "Only the shots whose name contains this text (or one of several, comma-separated)",
        };
        var command = new Command("gallery", "Draw every screen, popup and obstacle board into PNG files") { dir, size, only };
        command.SetAction(result =>
        {
            // Needs a lower-case x between two whole numbers: 540x960 gives w = 540 and h = 960.
            var parts = result.GetValue(size)!.Split('x');
            var (w, h) = (int.Parse(parts[0]), int.Parse(parts[1]));
            // Without the option this is null and every shot stays. Entries are case-sensitive and
            // not trimmed: "ad-native,ad-banner" keeps ad-native-large, ad-native-banner and
            // ad-banner, while an empty entry matches every name.
            var filters = result.GetValue(only)?.Split(',');
            var shots = GalleryShots.All()
                .Where(s => filters == null || filters.Any(f => s.Name.Contains(f, StringComparison.Ordinal))).ToList();
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            // Names go to standard error, apart from the JSON on standard output.
            var code = Gallery.Run(result.GetValue(dir)!, shots, (w, h), content, name => Console.Error.WriteLine(name));
            // Runs whatever code the drawing returned, and does not alter it.
            GalleryEffectShots.Strips(result.GetValue(dir)!);
            Console.WriteLine($"{{\"shots\": {shots.Count}, \"folder\": \"{Path.GetFullPath(result.GetValue(dir)!)}\"}}");
            return code;
        });
        return command;
    }
}
