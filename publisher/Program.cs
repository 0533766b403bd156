return Quillmere.Publisher.CommandLine.Run(args, Console.Out, Console.Error);
