using System.CommandLine;

var root = new RootCommand("Jellimo's development tools. Results go to stdout as JSON, progress to stderr.");
root.Subcommands.Add(Jellimo.Tools.GalleryCommand.Create());

return root.Parse(args).Invoke();
