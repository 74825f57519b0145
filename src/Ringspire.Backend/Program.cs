using Ringspire.Backend;

// The time and configuration servers on their own, e.g. with --urls http://127.0.0.1:5080.
return await StandaloneServer.RunAsync(args, Console.Error);
