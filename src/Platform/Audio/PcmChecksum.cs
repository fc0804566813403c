using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Floatline.Platform.Audio;

/// <summary>
/// The checksum of a cached PCM file's sample bytes: XXH64 (seed 0), fed in pieces of any size. Its four
/// independent lanes of eight bytes run at memory speed (the byte-by-byte hash it replaced took about 40 ms
/// for a three-minute song), and any flipped or zeroed stretch changes it.
/// </summary>
public sealed class PcmChecksum
{
    private const ulong P1 = 11400714785074694791UL, P2 = 14029467366897019727UL, P3 = 1609587929392839161UL,
        P4 = 9650029242287828579UL, P5 = 2870177450012600261UL;
    private const int Block = 32;

    private ulong _a = unchecked(P1 + P2), _b = P2, _c, _d = unchecked(0UL - P1);
    private readonly byte[] _pending = new byte[Block];
    private int _pendingCount;
    private long _length;

    /// <summary>Adds the next bytes.</summary>
    public void Add(ReadOnlySpan<byte> bytes)
    {
        _length += bytes.Length;
        if (_pendingCount > 0)
        {
            int take = Math.Min(Block - _pendingCount, bytes.Length);
            bytes[..take].CopyTo(_pending.AsSpan(_pendingCount));
            _pendingCount += take;
            bytes = bytes[take..];
            if (_pendingCount < Block) return;
            Blocks(_pending);
            _pendingCount = 0;
        }
        int whole = bytes.Length / Block * Block;
        if (whole > 0) Blocks(bytes[..whole]);
        bytes[whole..].CopyTo(_pending);
        _pendingCount = bytes.Length - whole;
    }

    private void Blocks(ReadOnlySpan<byte> bytes)
    {
        ulong a = _a, b = _b, c = _c, d = _d;
        // Whole blocks only (the callers pass those): each block's four words are read straight from the
        // span's storage, not through a checked slice per word.
        ref byte start = ref MemoryMarshal.GetReference(bytes);
        nuint end = (nuint)(bytes.Length / Block * Block);
        for (nuint i = 0; i < end; i += Block)
        {
            a = Round(a, Word(ref start, i));
            b = Round(b, Word(ref start, i + 8));
            c = Round(c, Word(ref start, i + 16));
            d = Round(d, Word(ref start, i + 24));
        }
        (_a, _b, _c, _d) = (a, b, c, d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Word(ref byte start, nuint offset)
    {
        ulong word = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, offset));
        return BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word);
    }

    /// <summary>The checksum of every byte added so far (more may be added after).</summary>
    public ulong Value
    {
        get
        {
            ulong hash;
            if (_length >= Block)
            {
                hash = BitOperations.RotateLeft(_a, 1) + BitOperations.RotateLeft(_b, 7) + BitOperations.RotateLeft(_c, 12) + BitOperations.RotateLeft(_d, 18);
                hash = Merge(hash, _a);
                hash = Merge(hash, _b);
                hash = Merge(hash, _c);
                hash = Merge(hash, _d);
            }
            else hash = P5;
            hash += (ulong)_length;
            var tail = _pending.AsSpan(0, _pendingCount);
            for (; tail.Length >= 8; tail = tail[8..])
                hash = BitOperations.RotateLeft(hash ^ Round(0, BinaryPrimitives.ReadUInt64LittleEndian(tail)), 27) * P1 + P4;
            if (tail.Length >= 4)
            {
                hash = BitOperations.RotateLeft(hash ^ (BinaryPrimitives.ReadUInt32LittleEndian(tail) * P1), 23) * P2 + P3;
                tail = tail[4..];
            }
            foreach (byte x in tail) hash = BitOperations.RotateLeft(hash ^ (x * P5), 11) * P1;
            hash ^= hash >> 33;
            hash *= P2;
            hash ^= hash >> 29;
            hash *= P3;
            hash ^= hash >> 32;
            return hash;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Round(ulong lane, ulong input) => BitOperations.RotateLeft(lane + input * P2, 31) * P1;

    private static ulong Merge(ulong hash, ulong lane) => (hash ^ Round(0, lane)) * P1 + P4;

    /// <summary>The checksum of <paramref name="bytes"/>.</summary>
    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var sum = new PcmChecksum();
        sum.Add(bytes);
        return sum.Value;
    }

    /// <summary>Whether the bytes from the stream's position to its end hash to <paramref name="expected"/>.</summary>
    public static bool RestMatches(Stream stream, ulong expected)
    {
        var sum = new PcmChecksum();
        var bytes = new byte[1 << 16];
        int read;
        while ((read = stream.Read(bytes)) > 0) sum.Add(bytes.AsSpan(0, read));
        return sum.Value == expected;
    }
}
