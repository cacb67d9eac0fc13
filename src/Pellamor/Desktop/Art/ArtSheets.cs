using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Pellamor.Desktop;

/// <summary>A sprite's box in its sheet, in the sheet's own units (one world unit is <see cref="ArtSheets.UnitsPerTile"/>).</summary>
internal readonly record struct SpriteBox(string Name, float X, float Y, float Width, float Height);

/// <summary>One SVG file of <c>content/art/</c>: its text and the sprites it holds.</summary>
internal sealed record ArtSheet(string Name, string File, string Svg, float Width, float Height, IReadOnlyList<SpriteBox> Sprites);

/// <summary>A file of the art that cannot be used, with where and why.</summary>
internal sealed class ArtException(string message) : Exception(message);

/// <summary>
/// The art's sheets as read from the content folder, and one hash of them all, which names what is rasterised
/// from them. A sprite is a group with an id whose first element is a rectangle of class "box": the box is the
/// sprite's frame, and the sprite's name is the sheet's file name, a slash and the group's id ("player/run-3").
/// </summary>
internal sealed class ArtSheets
{
    public const string Relative = "art";
    public const float UnitsPerTile = 64;

    // Bumped whenever the way a sheet becomes pixels changes, so no cache made the old way is taken.
    private const string RasterVersion = "atlas 1";
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    private ArtSheets(IReadOnlyList<ArtSheet> sheets, string hash)
    {
        Sheets = sheets;
        Hash = hash;
    }

    public IReadOnlyList<ArtSheet> Sheets { get; }

    /// <summary>Hex SHA-256 of every sheet's name and bytes, in name order.</summary>
    public string Hash { get; }

    /// <summary>Every *.svg of <paramref name="folder"/>; a file that cannot be read or holds a broken sprite is refused by name.</summary>
    public static ArtSheets Load(string folder)
    {
        if (!Directory.Exists(folder)) throw new ArtException($"no art folder {folder}");
        var files = Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new ArtException($"no SVG file in the art folder {folder}");
        var sheets = new List<ArtSheet>();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(RasterVersion));
        foreach (var file in files)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ArtException($"cannot read the art file {file}: {e.Message}");
            }
            var sheet = Parse(Path.GetFileNameWithoutExtension(file), file, text);
            sheets.Add(sheet);
            sha.AppendData(Encoding.UTF8.GetBytes("\n" + sheet.Name + "\n"));
            sha.AppendData(Encoding.UTF8.GetBytes(text));
        }
        return new ArtSheets(sheets, Convert.ToHexStringLower(sha.GetHashAndReset()));
    }

    /// <summary>One sheet from its text; <paramref name="file"/> is only for messages.</summary>
    public static ArtSheet Parse(string name, string file, string text)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Parse(text, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new ArtException($"{file}:{e.LineNumber}: not an SVG file that can be read: {e.Message}");
        }
        var root = doc.Root!;
        if (root.Name != Svg + "svg") throw new ArtException($"{file}: the root element is <{root.Name.LocalName}>, not <svg> in the SVG namespace");
        var view = (string?)root.Attribute("viewBox");
        var parts = view?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries) ?? [];
        if (parts.Length != 4 || !parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
        {
            throw new ArtException($"{file}: the <svg> needs a viewBox of four numbers");
        }
        var numbers = parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        if (numbers[0] != 0 || numbers[1] != 0 || numbers[2] <= 0 || numbers[3] <= 0)
        {
            throw new ArtException($"{file}: the viewBox must start at 0 0 and have a size (it is \"{view}\")");
        }
        var sprites = new List<SpriteBox>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in root.Descendants(Svg + "g"))
        {
            var id = (string?)group.Attribute("id");
            var box = group.Elements().FirstOrDefault();
            if (id is null || box is null || box.Name != Svg + "rect" || (string?)box.Attribute("class") != "box") continue;
            var where = $"{file}:{((IXmlLineInfo)group).LineNumber}: sprite \"{id}\"";
            if (!seen.Add(id)) throw new ArtException($"{where}: a second sprite of this id");
            var (dx, dy) = Offset(group, where);
            var x = Number(box, "x", where, 0) + dx;
            var y = Number(box, "y", where, 0) + dy;
            var width = Number(box, "width", where, null);
            var height = Number(box, "height", where, null);
            if (width <= 0 || height <= 0) throw new ArtException($"{where}: its box has no size");
            if (box.Attribute("transform") is not null) throw new ArtException($"{where}: its box is transformed; move the box itself");
            sprites.Add(new SpriteBox($"{name}/{id}", x, y, width, height));
        }
        if (sprites.Count == 0) throw new ArtException($"{file}: no sprite (a <g> with an id whose first element is a <rect class=\"box\">)");
        return new ArtSheet(name, file, text, numbers[2], numbers[3], sprites);
    }

    private static float Number(XElement element, string attribute, string where, float? otherwise)
    {
        var text = (string?)element.Attribute(attribute);
        if (text is null && otherwise is { } value) return value;
        if (text is null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
        {
            throw new ArtException($"{where}: its box's {attribute} is {(text is null ? "missing" : $"\"{text}\", not a number in user units")}");
        }
        return number;
    }

    /// <summary>Where the group and its parents move it: an editor moves a group by a translate, which is the only transform a sprite's frame may have.</summary>
    private static (float X, float Y) Offset(XElement group, string where)
    {
        float x = 0, y = 0;
        for (var element = group; element is not null; element = element.Parent)
        {
            var transform = (string?)element.Attribute("transform");
            if (transform is null) continue;
            var t = transform.Trim();
            if (!t.StartsWith("translate(", StringComparison.Ordinal) || !t.EndsWith(')'))
            {
                throw new ArtException($"{where}: a group around it is transformed by \"{transform}\"; only translate() can move a sprite's frame");
            }
            var values = t["translate(".Length..^1].Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (values.Length is < 1 or > 2 || !values.All(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
            {
                throw new ArtException($"{where}: cannot read the transform \"{transform}\"");
            }
            x += float.Parse(values[0], CultureInfo.InvariantCulture);
            if (values.Length == 2) y += float.Parse(values[1], CultureInfo.InvariantCulture);
        }
        return (x, y);
    }
}
