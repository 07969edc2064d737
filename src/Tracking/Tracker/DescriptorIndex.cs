using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Approximate nearest neighbours over the binary descriptors of every loaded target (locality-sensitive hashing:
/// several tables, each keyed by a fixed random choice of descriptor bits). A query looks only at the buckets its own
/// bits select, so the cost grows with the bucket sizes, not with the number of targets. The descriptors stay in the
/// targets' own arrays; the tables hold one 32-bit entry per descriptor each.
/// </summary>
internal sealed class DescriptorIndex
{
    private const int LargeIndex = 50_000;
    private const int Words = ImageTarget.DescriptorBytes / 8;

    // A candidate whose fingerprint differs in more than this share of its bits is dropped without fetching its
    // descriptor from far away in memory: about the share a match may differ in over all 256 bits, with room to spare.
    private const double FingerprintShare = 0.34;

    // Queries looked up together, so that the memory of one is on its way while the others are asked for.
    private const int Block = 16;

    private readonly byte[][] _descriptors;
    private readonly int _featureBits;
    private readonly uint _idMask;
    private readonly int _fingerprintBits;
    private readonly int _fingerprintLimit;
    private readonly int[][] _bits;
    // The tables one after another in one array each, so that an index dropped for a new one leaves no holes
    // between other large objects.
    private readonly int[] _bucketStart;
    private readonly uint[] _entries;
    private readonly int _keyBits;
    private readonly int _bucketLimit;
    private readonly (int Start, int End)[] _buckets;
    private readonly int[] _candidateStart = new int[Block + 1];
    private uint[] _candidates = new uint[Block * 64];

    /// <exception cref="ArgumentException">the targets and their features are too many to number in 32 bits</exception>
    public DescriptorIndex(IReadOnlyList<ImageTarget> targets)
    {
        _descriptors = targets.Select(t => t.Descriptors).ToArray();
        Count = targets.Sum(t => t.Keypoints.Length);
        // An entry is the target's number, its feature's number and, in the bits left, the descriptor's first bits.
        _featureBits = BitsFor(targets.Select(t => t.Keypoints.Length).DefaultIfEmpty().Max());
        var idBits = BitsFor(targets.Count) + _featureBits;
        if (idBits > 32)
        {
            throw new ArgumentException($"{targets.Count} targets with up to {1 << _featureBits} features each are too many to index");
        }
        _idMask = idBits == 32 ? uint.MaxValue : (1u << idBits) - 1;
        _fingerprintBits = 32 - idBits;
        _fingerprintLimit = (int)Math.Round(FingerprintShare * _fingerprintBits);
        // About 8 descriptors per bucket keeps a query cheap at any database size; small databases get more tables for
        // recall, large ones fewer, since there every candidate is a cache miss.
        _keyBits = Math.Clamp((int)Math.Round(Math.Log2(Math.Max(1, Count) / 8.0)), 8, 17);
        var tables = Count > LargeIndex ? 6 : 12;
        var random = new Random(20_240_611);
        var balanced = BalancedBits();
        _bucketLimit = Math.Max(64, 8 * Count >> _keyBits);
        _buckets = new (int, int)[Block * tables];
        _bits = new int[tables][];
        _bucketStart = new int[tables * ((1 << _keyBits) + 1)];
        _entries = new uint[tables * Count];
        var keys = new int[Count];
        var fill = new int[1 << _keyBits];
        for (var table = 0; table < tables; table++)
        {
            _bits[table] = balanced.OrderBy(_ => random.Next()).Take(_keyBits).ToArray();
            BuildTable(table, keys, fill);
        }
    }

    public int Count { get; }

    /// <summary>
    /// Best match per query descriptor (packed 32-byte rows) into <paramref name="matches"/>, cleared first; queries with
    /// no candidate are left out.
    /// </summary>
    /// <remarks>
    /// Nearly all the time goes to fetching candidates' descriptors from far apart in memory, so queries go in blocks:
    /// first the buckets of the whole block are asked for, then their candidates' descriptors, and only then is anything
    /// compared, by which time most of it has arrived.
    /// </remarks>
    public void Query(byte[] queries, int count, List<DescriptorMatch> matches)
    {
        matches.Clear();
        if (Count == 0)
        {
            return;
        }
        var packed = MemoryMarshal.Cast<byte, ulong>(queries.AsSpan(0, count * ImageTarget.DescriptorBytes));
        for (var first = 0; first < count; first += Block)
        {
            var block = Math.Min(Block, count - first);
            FindBuckets(packed, first, block);
            FindCandidates(packed, first, block);
            for (var q = 0; q < block; q++)
            {
                var query = packed.Slice((first + q) * Words, Words);
                if (Best(query, _candidates.AsSpan(_candidateStart[q], _candidateStart[q + 1] - _candidateStart[q])) is { } match)
                {
                    matches.Add(match with { Query = first + q });
                }
            }
        }
    }

    /// <summary>Each query's bucket in each table, an empty range for a crowded one, with the buckets' entries asked for ahead.</summary>
    private void FindBuckets(ReadOnlySpan<ulong> packed, int first, int block)
    {
        for (var q = 0; q < block; q++)
        {
            var query = packed.Slice((first + q) * Words, Words);
            for (var table = 0; table < _bits.Length; table++)
            {
                var key = Key(table, query);
                var start = _bucketStart[Starts(table) + key];
                var end = _bucketStart[Starts(table) + key + 1];
                // A crowded bucket holds features common to many pages: costly to scan and no help in telling pages apart.
                _buckets[q * _bits.Length + table] = end - start > _bucketLimit ? (start, start) : (start, end);
                if (end > start)
                {
                    Prefetch(ref _entries[start]);
                }
            }
        }
    }

    /// <summary>
    /// The block's candidates, query by query: bucket entries whose fingerprint is close enough, their descriptors asked
    /// for ahead. A descriptor in several of a query's buckets is a candidate more than once, which is harmless for the
    /// nearest and the runner-up and cheaper than marking the ones seen.
    /// </summary>
    private void FindCandidates(ReadOnlySpan<ulong> packed, int first, int block)
    {
        var next = 0;
        for (var q = 0; q < block; q++)
        {
            _candidateStart[q] = next;
            var fingerprint = Entry(0, packed[(first + q) * Words]);
            for (var table = 0; table < _bits.Length; table++)
            {
                var (start, end) = _buckets[q * _bits.Length + table];
                for (var e = start; e < end; e++)
                {
                    if (BitOperations.PopCount((_entries[e] ^ fingerprint) & ~_idMask) <= _fingerprintLimit)
                    {
                        if (next == _candidates.Length)
                        {
                            Array.Resize(ref _candidates, 2 * next);
                        }
                        var id = _entries[e] & _idMask;
                        _candidates[next++] = id;
                        Prefetch(ref MemoryMarshal.GetReference(Descriptor(id)));
                    }
                }
            }
        }
        _candidateStart[block] = next;
    }

    /// <summary>A hint that memory will be read soon; a no-op where the processor has no such hint.</summary>
    private static unsafe void Prefetch<T>(ref T item)
    {
        // The address may be stale by the time it is used if the collector moves the array: a prefetch never faults.
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref item));
        }
    }

    private DescriptorMatch? Best(ReadOnlySpan<ulong> query, ReadOnlySpan<uint> candidates)
    {
        if (candidates.Length == 0)
        {
            return null;
        }
        Span<int> distances = stackalloc int[candidates.Length];
        var best = 0;
        for (var c = 0; c < candidates.Length; c++)
        {
            distances[c] = Distance(query, candidates[c]);
            if (distances[c] < distances[best])
            {
                best = c;
            }
        }
        var nearest = candidates[best];
        var owner = nearest >> _featureBits;
        var second = ImageTarget.DescriptorBytes * 8;
        for (var c = 0; c < candidates.Length; c++)
        {
            if (distances[c] < second && candidates[c] != nearest && candidates[c] >> _featureBits == owner)
            {
                second = distances[c];
            }
        }
        return new DescriptorMatch(0, (int)owner, Feature(nearest), distances[best], second);
    }

    /// <summary>
    /// The descriptor bits set in close to half of all descriptors: keys made of them spread descriptors evenly over the
    /// buckets, where bits that are nearly always set or clear would pile them into a few. The first 64 bits stay out of
    /// the keys, so that bucket mates do not agree on the fingerprint by construction.
    /// </summary>
    private int[] BalancedBits()
    {
        var bits = ImageTarget.DescriptorBytes * 8;
        var ones = new int[bits];
        foreach (var descriptors in _descriptors)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(descriptors);
            for (var i = 0; i < words.Length; i++)
            {
                for (var b = 0; b < 64; b++)
                {
                    ones[(i % Words) * 64 + b] += (int)((words[i] >> b) & 1);
                }
            }
        }
        return Enumerable.Range(64, bits - 64).OrderBy(b => Math.Abs(ones[b] - Count / 2.0)).Take(bits / 2).ToArray();
    }

    /// <param name="keys">room for every descriptor's key, shared by the tables as they are built one after another</param>
    /// <param name="fill">room for each bucket's next free place, shared the same way</param>
    private void BuildTable(int table, int[] keys, int[] fill)
    {
        var buckets = 1 << _keyBits;
        var start = _bucketStart.AsSpan(Starts(table), buckets + 1);
        start[0] = table * Count;
        var next = 0;
        foreach (var descriptors in _descriptors)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(descriptors);
            for (var f = 0; f < words.Length; f += Words)
            {
                keys[next] = Key(table, words.Slice(f, Words));
                start[keys[next++] + 1]++;
            }
        }
        for (var b = 0; b < buckets; b++)
        {
            start[b + 1] += start[b];
        }
        start[..^1].CopyTo(fill);
        next = 0;
        for (var t = 0; t < _descriptors.Length; t++)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(_descriptors[t]);
            for (var f = 0; f < words.Length / Words; f++)
            {
                _entries[fill[keys[next++]]++] = Entry((uint)(t << _featureBits | f), words[f * Words]);
            }
        }
    }

    /// <summary>Where a table's bucket starts begin; the starts themselves are places in the one array of entries.</summary>
    private int Starts(int table) => table * ((1 << _keyBits) + 1);

    /// <summary>A table entry: the descriptor's number, and above it as many of its first bits as fit.</summary>
    private uint Entry(uint id, ulong firstWord) =>
        _fingerprintBits == 0 ? id : id | (uint)firstWord << (32 - _fingerprintBits);

    private int Key(int table, ReadOnlySpan<ulong> descriptor)
    {
        var key = 0;
        foreach (var bit in _bits[table])
        {
            key = (key << 1) | (int)((descriptor[bit >> 6] >> (bit & 63)) & 1);
        }
        return key;
    }

    private ReadOnlySpan<ulong> Descriptor(uint id) =>
        MemoryMarshal.Cast<byte, ulong>(_descriptors[id >> _featureBits]).Slice(Feature(id) * Words, Words);

    private int Feature(uint id) => (int)(id & ((1u << _featureBits) - 1));

    private int Distance(ReadOnlySpan<ulong> query, uint id)
    {
        var d = Descriptor(id);
        return BitOperations.PopCount(query[0] ^ d[0])
            + BitOperations.PopCount(query[1] ^ d[1])
            + BitOperations.PopCount(query[2] ^ d[2])
            + BitOperations.PopCount(query[3] ^ d[3]);
    }

    private static int BitsFor(int count) => count <= 1 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)(count - 1));
}
