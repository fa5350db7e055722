using Ringline.Hosting;

// Writes the icon that the program draws (AppIcon) as a PNG, for the desktop entry of the published build:
//     dotnet run --project tools/IconMaker -- assets/icons/ringline.png
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconMaker FILE.png");
    return 2;
}
File.WriteAllBytes(args[0], AppIcon.DrawPng(AppIcon.FileSize));
Console.WriteLine($"wrote {args[0]} ({AppIcon.FileSize} x {AppIcon.FileSize})");
return 0;
