using ArtGen;

// Usage: dotnet run --project tools/ArtGen -- <assets dir> [--sheet <preview.png>]
// Rewrites every generated image plus the bundled fonts under the assets directory.
// --sheet also renders a preview of the result at in-game sizes (keep it out of the repo).
string? sheet = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sheet" && i + 1 < args.Length) sheet = args[++i];
    else rest.Add(args[i]);
}
if (rest.Count != 1)
{
    Console.Error.WriteLine("usage: ArtGen <assets-dir> [--sheet <preview.png>]");
    return 2;
}

string root = Path.GetFullPath(rest[0]);
Directory.CreateDirectory(root);

CardArt.WriteAll(root);
TableArt.WriteAll(root);
ThemeArt.WriteAll(root);
UiArt.WriteAll(root);
Fonts.Copy(root);

long total = 0;
foreach (var (rel, bytes) in Gfx.Written)
{
    total += bytes;
    Console.WriteLine($"{bytes,9:N0}  {rel}");
}
Console.WriteLine($"{total,9:N0}  total, {Gfx.Written.Count} images in {root}");

if (sheet != null) ContactSheet.Write(root, Path.GetFullPath(sheet));
return 0;
