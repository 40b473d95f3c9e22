/*
 * Starts the malloc arena cap first, then parses the arguments and either reports a usage error,
 * prints help, runs the demo or launches the game.
 */
using Quorvane.Desktop;
using Quorvane.Desktop.Demo;
using Quorvane.Desktop.Game;

Quorvane.Desktop.Platform.MallocArenas.Start();
var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 64;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.Demo) return new GameWindow(options, DemoScene.Create).Run();
return await GameLauncher.RunAsync(options);
