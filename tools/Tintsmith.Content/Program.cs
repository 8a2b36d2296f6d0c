using Tintsmith.Content;

return ContentCli.Run(args, Console.Out, Console.Error);
