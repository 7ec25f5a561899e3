/*
 * Adds the hand subcommand, which runs each named file through HandLevels.Compile and prints one
 * line for it, ok or the reason it was refused. A refusal is counted and the loop goes on, so one
 * run reports on the whole list before the exit code is set.
 */
using System.CommandLine;
using System.Text;

namespace Jellimo.Tools;

public static partial class LevelsCommand
{
    /// <summary>Compiles hand level files into level JSON, for playing one with the game's --level before a build.</summary>
    private static Command Hand()
    {
        var files = new Argument<string[]>("files") { Description = "Hand level files (.txt)", Arity = ArgumentArity.OneOrMore };
        var output = new Option<string?>("--out") { Description = "Folder to write NNNN.json into (else only checked)" };
        var command = new Command("hand", "Compile hand level files; one line per file, exit code 1 when any is refused")
            { files, output };
        command.SetAction(result =>
        {
            var failed = 0;
            foreach (var file in result.GetValue(files)!)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                try
                {
                    // The file name picks the seed, so the same name gives the same seed on each
                    // run: 0012.txt compiles with seed 12, and a name that is not a whole number
                    // with 1.
                    var seed = int.TryParse(name, out var n) ? n : 1;
                    var level = HandLevels.Compile(File.ReadAllText(file), seed);
                    if (result.GetValue(output) is { } dir)
                    {
                        Directory.CreateDirectory(dir);
                        File.WriteAllText(Path.Combine(dir, name + ".json"), level.Json, new UTF8Encoding(false));
                    }
                    Console.WriteLine($"{file}: ok");
                }
                catch (HandLevelException e)
                {
                    failed++;
                    Console.WriteLine($"{file}: {e.Message}");
                }
            }
            return failed == 0 ? 0 : 1;
        });
        return command;
    }
}
