/*
 * Writes the application's icon files into the folder given as sole argument.
 */
using Risefall.Desktop;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Risefall.IconPainter OUTPUT_FOLDER");
    return 2;
}
Directory.CreateDirectory(args[0]);
AppIcons.WriteAll(args[0]);
Console.WriteLine($"icons written to {args[0]}");
return 0;
