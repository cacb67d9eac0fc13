using System.Buffers.Binary;
using System.Numerics;

namespace Pellamor.Runs;

/// <summary>
/// A 128-bit fingerprint of a stream of byte blocks, in managed code: the build's identity only has to tell builds
/// apart (a checker replays every run anyway), and starting the system's cryptography for it cost a short run more
/// than the hashing. Each block is taken with its length, so blocks that join into the same bytes still differ.
/// </summary>
internal struct ContentHash
{
    private const ulong P1 = 0x9E3779B185EBCA87, P2 = 0xC2B2AE3D27D4EB4F, P3 = 0x165667B19E3779F9, P4 = 0x85EBCA77C2B2AE63;

    private ulong a, b, c, d;

    public static ContentHash Start() => new() { a = unchecked(P1 + P2), b = P2, c = 0, d = unchecked(0 - P1) };

    public void Append(ReadOnlySpan<byte> block)
    {
        a = Round(a, (ulong)block.Length);
        var i = 0;
        for (; i + 32 <= block.Length; i += 32)
        {
            a = Round(a, BinaryPrimitives.ReadUInt64LittleEndian(block[i..]));
            b = Round(b, BinaryPrimitives.ReadUInt64LittleEndian(block[(i + 8)..]));
            c = Round(c, BinaryPrimitives.ReadUInt64LittleEndian(block[(i + 16)..]));
            d = Round(d, BinaryPrimitives.ReadUInt64LittleEndian(block[(i + 24)..]));
        }
        for (; i + 8 <= block.Length; i += 8) b = Round(b, BinaryPrimitives.ReadUInt64LittleEndian(block[i..]));
        if (i == block.Length) return;
        Span<byte> last = stackalloc byte[8];
        last.Clear();
        block[i..].CopyTo(last);
        c = Round(c, BinaryPrimitives.ReadUInt64LittleEndian(last));
    }

    /// <summary>The fingerprint as 32 lower-case hex digits.</summary>
    public readonly string Hex()
    {
        var high = Avalanche(BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18));
        var low = Avalanche((a ^ BitOperations.RotateLeft(c, 29)) * P4 + (b ^ BitOperations.RotateLeft(d, 43)) * P1);
        return $"{high:x16}{low:x16}";
    }

    private static ulong Round(ulong lane, ulong input) => BitOperations.RotateLeft(lane + input * P2, 31) * P1;

    private static ulong Avalanche(ulong h)
    {
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        h *= P3;
        return h ^ (h >> 32);
    }
}
