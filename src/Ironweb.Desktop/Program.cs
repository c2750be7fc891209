using Ironweb.Desktop;
using Ironweb.Desktop.CommandLine;

return CommandLineParser.Run(args, GameLauncher.Run);
