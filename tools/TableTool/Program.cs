using Ringspire.TableTool;

// Keeps the scrambled tables under content/Data editable; see docs/CONTENT.md ("Economy").
return Cli.Run(args, Console.Out, Console.Error);
