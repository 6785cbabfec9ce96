// Hands over the command-line arguments and waits until the server stops.
await Pelmaviston.Server.ServerHost.RunAsync(args);
