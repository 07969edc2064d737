using System.Numerics;
using System.Runtime.InteropServices;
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

    private readonly ulong[] _descriptors;
    private readonly int[] _owner;
    private readonly int[] _featureOf;
    private readonly int[][] _bits;
    private readonly int[][] _bucketStart;
    private readonly int[][] _entries;
    private readonly ulong[][] _prefixes;
    private readonly int _keyBits;
    private readonly int _bucketLimit;
    private int[]? _seen;
    private int _stamp;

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
        _bits = new int[tables][];
        _bucketStart = new int[tables][];
        _entries = new int[tables][];
        _prefixes = new ulong[tables][];
        for (var table = 0; table < tables; table++)
        {
            _bits[table] = balanced.OrderBy(_ => random.Next()).Take(_keyBits).ToArray();
            BuildTable(table, total);
        }
    }

    public int Count => _owner.Length;

    /// <summary>Best match per query descriptor (packed 32-byte rows); queries with no candidate are left out.</summary>
    public List<DescriptorMatch> Query(byte[] queries, int count)
    {
        var matches = new List<DescriptorMatch>(count);
        if (Count == 0)
        {
            return matches;
        }
        var packed = MemoryMarshal.Cast<byte, ulong>(queries.AsSpan(0, count * ImageTarget.DescriptorBytes));
        _seen ??= new int[Count];
        var candidates = new List<(int Index, int Distance)>(256);
        for (var q = 0; q < count; q++)
        {
            var query = packed.Slice(q * Words, Words);
            candidates.Clear();
            var stamp = NextStamp();
            for (var table = 0; table < _bits.Length; table++)
            {
                var key = Key(table, query);
                var entries = _entries[table];
                var prefixes = _prefixes[table];
                var start = _bucketStart[table][key];
                var end = _bucketStart[table][key + 1];
                if (end - start > _bucketLimit)
                {
                    // A crowded bucket holds features common to many pages: costly to scan and no help in telling pages apart.
                    continue;
                }
                for (var e = start; e < end; e++)
                {
                    if (BitOperations.PopCount(prefixes[e] ^ query[0]) > PrefixLimit)
                    {
                        continue;
                    }
                    var index = entries[e];
                    if (_seen[index] == stamp)
                    {
                        continue;
                    }
                    _seen[index] = stamp;
                    candidates.Add((index, Distance(query, index)));
                }
            }
            if (Best(candidates) is { } match)
            {
                matches.Add(match with { Query = q });
            }
        }
        return matches;
    }

    /// <summary>A mark for "looked at for this query" that needs no clearing between queries.</summary>
    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_seen!);
            _stamp = 0;
        }
        return ++_stamp;
    }

    private DescriptorMatch? Best(List<(int Index, int Distance)> candidates)
    {
        if (candidates.Count == 0)
        {
            return null;
        }
        var best = candidates[0];
        foreach (var c in candidates)
        {
            if (c.Distance < best.Distance)
            {
                best = c;
            }
        }
        var owner = _owner[best.Index];
        var second = ImageTarget.DescriptorBytes * 8;
        foreach (var c in candidates)
        {
            if (c.Index != best.Index && _owner[c.Index] == owner && c.Distance < second)
            {
                second = c.Distance;
            }
        }
        return new DescriptorMatch(0, owner, _featureOf[best.Index], best.Distance, second);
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
        var entries = new int[total];
        var prefixes = new ulong[total];
        for (var i = 0; i < total; i++)
        {
            var slot = fill[keys[i]]++;
            entries[slot] = i;
            prefixes[slot] = _descriptors[i * Words];
        }
        _bucketStart[table] = start;
        _entries[table] = entries;
        _prefixes[table] = prefixes;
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
}
