// The program reports to the console.
#pragma warning disable RS0030
using Engine.Hosting;
using Vell;

var command = CommandLine.Parse(args);
if (command.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (command.Error is not null)
{
    Console.Error.WriteLine(command.Error);
    if (command.ErrorIsUsage) Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
var result = GameHost.Run(command.Options);
Console.WriteLine($"Vell: {result.Frames} frames run, {result.Errors} errors logged.");
return result.ExitCode;
