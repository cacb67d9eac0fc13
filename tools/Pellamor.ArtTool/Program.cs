using Pellamor.Desktop;

// Images made from content/art/: the level editor's tileset, or a whole atlas to look at; or a part of a
// screenshot, twice the size, for the contact sheet.
const string Usage = "usage: Pellamor.ArtTool --tileset FILE.png | --atlas FILE.png [--scale PIXELS_A_UNIT] | --close-up SHOT.png WIDTHxHEIGHT+X+Y OUT.png";
if (args.Length > 0 && args[0] == "--close-up")
{
    if (args.Length != 4)
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    try
    {
        if (CloseUp.Make(args[1], args[2], args[3]) is { } wrong)
        {
            Console.Error.WriteLine($"art tool: {wrong}");
            return 1;
        }
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"art tool: {e.Message}");
        return 1;
    }
}
string? tileset = null, atlas = null;
var scale = 48;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--tileset" when i + 1 < args.Length: tileset = args[++i]; break;
        case "--atlas" when i + 1 < args.Length: atlas = args[++i]; break;
        case "--scale" when i + 1 < args.Length && int.TryParse(args[i + 1], out scale) && scale is > 0 and <= 512: i++; break;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
if (tileset is null == (atlas is null))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
try
{
    // The repository's own sheets when run from its root, else the copy beside the tool.
    var folder = Directory.Exists(Path.Combine("content", ArtSheets.Relative)) ? Path.Combine("content", ArtSheets.Relative) : Path.Combine(Pellamor.GameBoot.ContentRoot, ArtSheets.Relative);
    var art = ArtSheets.Load(folder);
    var (width, height, pixels) = tileset is not null ? ArtExport.Tileset(art) : ArtExport.Atlas(art, scale);
    var path = tileset ?? atlas!;
    ArtExport.SavePng(path, width, height, pixels);
    Console.WriteLine($"{path}: {width}x{height}");
    return 0;
}
catch (Exception e) when (e is ArtException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"art tool: {e.Message}");
    return 1;
}
