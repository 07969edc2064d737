using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Approximate nearest neighbours over the binary descriptors of every loaded target (locality-sensitive hashing:
/// several tables, each keyed by a fixed random choice of descriptor bits). A query looks only at the buckets its own
/// bits select, so the cost grows with the bucket sizes, not with the number of targets.
/// </summary>
internal sealed class DescriptorIndex
{
    private const int LargeIndex = 50_000;
    private const int Words = ImageTarget.DescriptorBytes / 8;

    // Bucket entries carry their descriptor's first 64 bits, read in order: a candidate whose prefix already differs
    // in more bits than a match would over all 256 is dropped without fetching the rest from far away in memory.
    private const int PrefixLimit = 22;

    // Queries looked up together, so that the memory of one is on its way while the others are asked for.
    private const int Block = 16;

    private readonly ulong[] _descriptors;
    private readonly int[] _owner;
    private readonly int[] _featureOf;
    private readonly int[][] _bits;
    private readonly int[][] _bucketStart;
    private readonly Entry[][] _entries;
    private readonly int _keyBits;
    private readonly int _bucketLimit;
    private readonly (int Start, int End)[] _buckets;
    private readonly int[] _candidateStart = new int[Block + 1];
    private int[] _candidates = new int[Block * 64];

    public DescriptorIndex(IReadOnlyList<ImageTarget> targets)
    {
        var total = targets.Sum(t => t.Keypoints.Length);
        _descriptors = new ulong[total * Words];
        _owner = new int[total];
        _featureOf = new int[total];
        var next = 0;
        for (var t = 0; t < targets.Count; t++)
        {
            var packed = MemoryMarshal.Cast<byte, ulong>(targets[t].Descriptors);
            packed.CopyTo(_descriptors.AsSpan(next * Words));
            for (var f = 0; f < targets[t].Keypoints.Length; f++)
            {
                _owner[next + f] = t;
                _featureOf[next + f] = f;
            }
            next += targets[t].Keypoints.Length;
        }
        // About 8 descriptors per bucket keeps a query cheap at any database size; small databases get more tables for
        // recall, large ones fewer, since there every candidate is a cache miss.
        _keyBits = Math.Clamp((int)Math.Round(Math.Log2(Math.Max(1, total) / 8.0)), 8, 17);
        var tables = total > LargeIndex ? 6 : 12;
        var random = new Random(20_240_611);
        var balanced = BalancedBits(total);
        _bucketLimit = Math.Max(64, 8 * total >> _keyBits);
        _buckets = new (int, int)[Block * tables];
        _bits = new int[tables][];
        _bucketStart = new int[tables][];
        _entries = new Entry[tables][];
        for (var table = 0; table < tables; table++)
        {
            _bits[table] = balanced.OrderBy(_ => random.Next()).Take(_keyBits).ToArray();
            BuildTable(table, total);
        }
    }

    public int Count => _owner.Length;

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
                var start = _bucketStart[table][key];
                var end = _bucketStart[table][key + 1];
                // A crowded bucket holds features common to many pages: costly to scan and no help in telling pages apart.
                _buckets[q * _bits.Length + table] = end - start > _bucketLimit ? (start, start) : (start, end);
                if (end > start)
                {
                    Prefetch(ref _entries[table][start]);
                }
            }
        }
    }

    /// <summary>
    /// The block's candidates, query by query: bucket entries whose prefix is close enough, their descriptors asked for
    /// ahead. A descriptor in several of a query's buckets is a candidate more than once, which is harmless for the
    /// nearest and the runner-up and cheaper than marking the ones seen.
    /// </summary>
    private void FindCandidates(ReadOnlySpan<ulong> packed, int first, int block)
    {
        var next = 0;
        for (var q = 0; q < block; q++)
        {
            _candidateStart[q] = next;
            var prefix = packed[(first + q) * Words];
            for (var table = 0; table < _bits.Length; table++)
            {
                var entries = _entries[table];
                var (start, end) = _buckets[q * _bits.Length + table];
                for (var e = start; e < end; e++)
                {
                    if (BitOperations.PopCount(entries[e].Prefix ^ prefix) <= PrefixLimit)
                    {
                        if (next == _candidates.Length)
                        {
                            Array.Resize(ref _candidates, 2 * next);
                        }
                        _candidates[next++] = entries[e].Descriptor;
                        Prefetch(ref _descriptors[entries[e].Descriptor * Words]);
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

    private DescriptorMatch? Best(ReadOnlySpan<ulong> query, ReadOnlySpan<int> candidates)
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
        var owner = _owner[nearest];
        var second = ImageTarget.DescriptorBytes * 8;
        for (var c = 0; c < candidates.Length; c++)
        {
            // The owner is looked up last: most candidates are further than the runner-up so far, and each lookup is far away in memory.
            if (distances[c] < second && candidates[c] != nearest && _owner[candidates[c]] == owner)
            {
                second = distances[c];
            }
        }
        return new DescriptorMatch(0, owner, _featureOf[nearest], distances[best], second);
    }

    /// <summary>
    /// The descriptor bits set in close to half of all descriptors: keys made of them spread descriptors evenly over the
    /// buckets, where bits that are nearly always set or clear would pile them into a few. The first 64 bits stay out of
    /// the keys, so that bucket mates do not agree on the prefix by construction.
    /// </summary>
    private int[] BalancedBits(int total)
    {
        var bits = ImageTarget.DescriptorBytes * 8;
        var ones = new int[bits];
        for (var i = 0; i < total; i++)
        {
            for (var b = 0; b < bits; b++)
            {
                ones[b] += (int)((_descriptors[i * Words + (b >> 6)] >> (b & 63)) & 1);
            }
        }
        return Enumerable.Range(64, bits - 64).OrderBy(b => Math.Abs(ones[b] - total / 2.0)).Take(bits / 2).ToArray();
    }

    private void BuildTable(int table, int total)
    {
        var buckets = 1 << _keyBits;
        var keys = new int[total];
        var start = new int[buckets + 1];
        for (var i = 0; i < total; i++)
        {
            keys[i] = Key(table, _descriptors.AsSpan(i * Words, Words));
            start[keys[i] + 1]++;
        }
        for (var b = 0; b < buckets; b++)
        {
            start[b + 1] += start[b];
        }
        var fill = start[..^1].ToArray();
        var entries = new Entry[total];
        for (var i = 0; i < total; i++)
        {
            entries[fill[keys[i]]++] = new Entry(_descriptors[i * Words], i);
        }
        _bucketStart[table] = start;
        _entries[table] = entries;
    }

    private int Key(int table, ReadOnlySpan<ulong> descriptor)
    {
        var key = 0;
        foreach (var bit in _bits[table])
        {
            key = (key << 1) | (int)((descriptor[bit >> 6] >> (bit & 63)) & 1);
        }
        return key;
    }

    private int Distance(ReadOnlySpan<ulong> query, int index)
    {
        var offset = index * Words;
        return BitOperations.PopCount(query[0] ^ _descriptors[offset])
            + BitOperations.PopCount(query[1] ^ _descriptors[offset + 1])
            + BitOperations.PopCount(query[2] ^ _descriptors[offset + 2])
            + BitOperations.PopCount(query[3] ^ _descriptors[offset + 3]);
    }

    /// <summary>A bucket entry: the descriptor's first 64 bits beside its index, so a bucket is read as one run of memory.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private readonly record struct Entry(ulong Prefix, int Descriptor);
}
