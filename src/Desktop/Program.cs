// Passes the arguments to DesktopCommandLine.Invoke, whose result becomes the exit code.
return Korvane.Desktop.DesktopCommandLine.Invoke(args);
