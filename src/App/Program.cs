// Passes the arguments and both console writers on; the returned number becomes the exit code.
return App.ShellApp.Run(args, Console.Out, Console.Error);
