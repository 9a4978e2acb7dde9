// Passes the arguments and console writers to DustlineApp.Run, whose result becomes the exit code.
return Dustline.DustlineApp.Run(args, Console.Out, Console.Error);
