using Engine;
using Game.Screens.PK;

// Writes the profile and rival avatars as PNG files, painted by the same code as the PK screens' avatars, so the
// pictures the tuning names under ui/avatars match what the battle shows:
//   dotnet run --project tools/avatarpaint -- src/content/ui/avatars
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: avatarpaint OUTPUT_FOLDER");
    return 2;
}
for (int i = 0; i < PKArt.avatarCount; i++)
{
    Texture t = PKArt.Avatar(i).texture;
    string path = Path.Combine(args[0], $"avatar_{i}.png");
    PngFile.Write(path, t.pixels ?? throw new InvalidOperationException("the painted avatar kept no pixels"), t.width, t.height);
    Console.WriteLine($"{path}: {t.width}x{t.height}");
}
return 0;
