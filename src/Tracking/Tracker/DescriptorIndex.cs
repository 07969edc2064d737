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
    private const int Tables = 12;
    private const int Words = ImageTarget.DescriptorBytes / 8;

    private readonly ulong[] _descriptors;
    private readonly int[] _owner;
    private readonly int[] _featureOf;
    private readonly int[][] _bits;
    private readonly int[][] _bucketStart;
    private readonly int[][] _entries;
    private readonly int _keyBits;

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
        // About 32 descriptors per bucket keeps a query cheap at any database size; small databases use short keys for recall.
        _keyBits = Math.Clamp((int)Math.Round(Math.Log2(Math.Max(1, total) / 32.0)), 8, 16);
        var random = new Random(20_240_611);
        _bits = new int[Tables][];
        _bucketStart = new int[Tables][];
        _entries = new int[Tables][];
        for (var table = 0; table < Tables; table++)
        {
            _bits[table] = Enumerable.Range(0, ImageTarget.DescriptorBytes * 8).OrderBy(_ => random.Next()).Take(_keyBits).ToArray();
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
        var seen = new int[Count];
        var candidates = new List<(int Index, int Distance)>(256);
        for (var q = 0; q < count; q++)
        {
            var query = packed.Slice(q * Words, Words);
            candidates.Clear();
            var stamp = q + 1;
            for (var table = 0; table < Tables; table++)
            {
                var key = Key(table, query);
                var entries = _entries[table];
                for (var e = _bucketStart[table][key]; e < _bucketStart[table][key + 1]; e++)
                {
                    var index = entries[e];
                    if (seen[index] == stamp)
                    {
                        continue;
                    }
                    seen[index] = stamp;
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
        for (var i = 0; i < total; i++)
        {
            entries[fill[keys[i]]++] = i;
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
}
