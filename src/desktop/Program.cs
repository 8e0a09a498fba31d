using Fusewick.Desktop;

var options = CommandLine.Parse(args, out var error);
if (error is not null)
{
    Console.Error.WriteLine($"Fusewick: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
// No window, so no display is needed.
if (options.Headless) return HeadlessHost.Run(options);
if (!DisplayCheck.HasDisplay(out var why))
{
    // Opening a window without a display takes the whole process down, so say so first.
    Console.Error.WriteLine($"Fusewick needs a display to open its window: {why}");
    Console.Error.WriteLine("On a machine without one, run it under a virtual screen: xvfb-run -a dotnet run --project src/desktop");
    return 3;
}
// The level editor is a developer's tool in its own assembly, loaded only when asked for.
if (options.EditScene is not null) return EditorBridge.Run(options);
return DesktopHost.Run(options);
