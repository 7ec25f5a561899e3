/*
 * Builds a root command from the subcommands the tool classes create, then parses the arguments
 * and runs the one they name.
 */
using System.CommandLine;
using Jellimo.Tools;

var root = new RootCommand("Jellimo's development tools. Results go to stdout as JSON, progress to stderr.");
root.Subcommands.Add(GalleryCommand.Create());
root.Subcommands.Add(SheetCommand.Create());
root.Subcommands.Add(ReplayCommand.Create());
root.Subcommands.Add(AutoplayCommand.Create());
root.Subcommands.Add(LevelsCommand.Create());
root.Subcommands.Add(SoundsCommand.Create());
root.Subcommands.Add(MonkeyCommand.Create());
root.Subcommands.Add(BenchCommand.Create());
root.Subcommands.Add(SoakCommand.Create());
root.Subcommands.Add(DriveCommand.Create());

// The chosen action's result becomes the process exit code, so monkey exits with 1 after a fault
// or a stall.
return root.Parse(args).Invoke();
