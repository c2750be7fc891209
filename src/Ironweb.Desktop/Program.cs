using Ironweb.Desktop;
using Ironweb.Desktop.CommandLine;

ParentConsole.AttachOnWindows();

// The content files take longest to read of anything before the first scene, and need nothing else.
ContentCheck.Begin();
return CommandLineParser.Run(args, GameLauncher.Run);
