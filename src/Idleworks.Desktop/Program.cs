/*
 * Passes the arguments to DesktopApp.Start, whose result becomes the exit code.
 */
using Idleworks.Desktop;

return DesktopApp.Start(args);
