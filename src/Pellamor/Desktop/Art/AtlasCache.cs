using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Pellamor.Engine;

namespace Pellamor.Desktop;

/// <summary>
/// Rasterised atlases kept in the data folder, one file per art hash and scale, so a start after the first skips
/// Skia. A file carries its size and the hash of its pixels: one that is cut short, altered or made for other art
/// is not used, and the atlas is made again and written over it. Files of art that has changed since are removed.
/// </summary>
internal sealed class AtlasCache(string dataDir, ILog log)
{
    public const string Folder = "art-cache";
    private static readonly byte[] Magic = "PELATLS1"u8.ToArray();
    private const int HeaderBytes = 8 + 4 + 4 + 32;

    public string PathFor(ArtSheets art, AtlasLayout layout) =>
        Path.Combine(dataDir, Folder, $"atlas-{layout.PixelsPerUnit}-{art.Hash[..24]}.bin");

    /// <summary>The atlas's pixels: from the cache when a sound file is there, else rasterised and then kept.</summary>
    public byte[] Pixels(ArtSheets art, AtlasLayout layout, Func<byte[]> rasterise)
    {
        var path = PathFor(art, layout);
        var (pixels, problem) = Read(path, layout);
        if (pixels is not null) return pixels;
        if (problem is not null) log.Write($"art: the cached atlas {path} {problem}; it is made again");
        pixels = rasterise();
        Write(path, layout, pixels);
        RemoveStale(art, path);
        return pixels;
    }

    /// <summary>The pixels, or null with why not (null too when there is no file).</summary>
    public static (byte[]? Pixels, string? Problem) Read(string path, AtlasLayout layout)
    {
        byte[] file;
        try
        {
            if (!Path.Exists(path)) return (null, null);
            // Packed pixels never come out much larger than the pixels themselves.
            file = DataFile.ReadAll(path, HeaderBytes + layout.Bytes + layout.Bytes / 64 + 4096, "an atlas of the art cache");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot be read ({e.Message})");
        }
        if (file.Length < HeaderBytes || !file.AsSpan(0, 8).SequenceEqual(Magic)) return (null, "is not an atlas file");
        var width = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8));
        var height = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(12));
        if (width != layout.Width || height != layout.Height) return (null, $"is {width}x{height}, not the {layout.Width}x{layout.Height} the art lays out");
        var pixels = new byte[layout.Bytes];
        try
        {
            using var packed = new ZLibStream(new MemoryStream(file, HeaderBytes, file.Length - HeaderBytes), CompressionMode.Decompress);
            packed.ReadExactly(pixels);
            if (packed.ReadByte() != -1) return (null, "holds more than its pixels");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return (null, "is damaged");
        }
        if (!SHA256.HashData(pixels).AsSpan().SequenceEqual(file.AsSpan(16, 32))) return (null, "is damaged (its pixels do not match their hash)");
        return (pixels, null);
    }

    private void Write(string path, AtlasLayout layout, byte[] pixels)
    {
        var temporary = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = File.Create(temporary))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], layout.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], layout.Height);
                SHA256.HashData(pixels).CopyTo(header[16..]);
                stream.Write(header);
                using var packed = new ZLibStream(stream, CompressionLevel.Fastest);
                packed.Write(pixels);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"art: cannot keep the atlas in {path} ({e.Message}); the next start makes it again");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException)
            {
                log.Write($"art: the half-written {temporary} stays ({left.Message})");
            }
        }
    }

    /// <summary>Atlases of art that is no longer the art: a start with the old art makes its own again.</summary>
    private void RemoveStale(ArtSheets art, string kept)
    {
        try
        {
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(kept)!, "atlas-*.bin"))
            {
                if (!file.EndsWith($"-{art.Hash[..24]}.bin", StringComparison.Ordinal)) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"art: old atlases in {Path.GetDirectoryName(kept)} stay ({e.Message})");
        }
    }
}
