using Fusewick.Desktop;

var options = CommandLine.Parse(args, out var error);
if (error is not null)
{
    // One line that says what is wrong; the whole list is one --help away.
    Console.Error.WriteLine($"Fusewick: {error} (Fusewick --help lists the options)");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.CheckPaths() is { } pathError)
{
    Console.Error.WriteLine($"Fusewick: {pathError}");
    return 2;
}
// No window, so no display is needed.
if (options.VerifyScene is not null) return VerifyCommand.Run(options.VerifyScene, Console.Out);
if (options.Headless) return HeadlessHost.Run(options);
if (!DisplayCheck.HasDisplay(out var why))
{
    // Opening a window without a display takes the whole process down, so say so first.
    Console.Error.WriteLine($"Fusewick needs a display to open its window: {why}");
    Console.Error.WriteLine("On a machine without one, run it under a virtual screen: xvfb-run -a dotnet run --project src/desktop");
    return 3;
}
// The level editor is a developer's tool in its own assembly, loaded only when asked for.
if (options.EditScene is not null) return EditorLauncher.Run(options);
return DesktopHost.Run(options);
