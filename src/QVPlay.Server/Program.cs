// Hands the arguments to Commands.RunAsync, whose result becomes the exit code.
return await QVPlay.Server.Cli.Commands.RunAsync(args);
