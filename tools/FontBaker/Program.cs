using Ringspire.FontBaker;

// Bakes glyph atlases for the codepoints the content uses; see docs/CONTENT.md ("Fonts and text").
return Cli.Run(args, Console.Out, Console.Error);
