using System.Buffers.Binary;
using System.Diagnostics;

namespace Trailbook.TestSupport;

/// <summary>
/// Feeds a decoder mutated copies of a sound sample, from a fixed seed so that every failure can be replayed: bits
/// flipped, bytes and 16- or 32-bit numbers set to edge values, the file cut short, pieces repeated, removed or
/// inserted. Each case runs on one worker thread; a case that does not end within the hang limit stops the run (a
/// looping decoder cannot be stopped, so the worker is left behind). The run stops at the case count or the time
/// budget, whichever comes first, so a suite stays fast on a slow machine.
/// </summary>
public sealed class Fuzzer(int seed, int cases, TimeSpan budget, TimeSpan hangLimit)
{
    private static readonly uint[] EdgeNumbers = [0, 1, 0x7F, 0x80, 0xFF, 0x7FFF, 0x8000, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 16384, 65536];

    /// <summary>The managed heap may grow by this much over a whole run and still count as flat.</summary>
    public const long FlatHeapBytes = 32L << 20;

    /// <summary>What the test suite runs: a few thousand cases, at most 20 s, a case over 1 s counting as a hang.</summary>
    public static Fuzzer Standard(int seed) => new(seed, 3000, TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(1));

    public sealed record Report(string Decoder, int Cases, TimeSpan Slowest, int SlowestCase, List<string> Escaped, string? Hung, long HeapGrowthBytes)
    {
        /// <summary>A hang, every exception that escaped, and a heap that grew: empty when the decoder held.</summary>
        public IEnumerable<string> Problems =>
            (Hung is null ? [] : new[] { Hung }).Concat(Escaped)
            .Concat(HeapGrowthBytes > FlatHeapBytes ? [$"the heap grew by {HeapGrowthBytes >> 20} MB over the run"] : []);

        public string Summary => $"{Decoder}: {Cases} cases, the slowest {Slowest.TotalMilliseconds:0} ms (case {SlowestCase}), the heap grew {HeapGrowthBytes / 1e6:0.0} MB";
    }

    /// <param name="decode">the decoder under test; it may throw only what <paramref name="refusal"/> accepts</param>
    public async Task<Report> RunAsync(string decoder, byte[] sample, Action<byte[]> decode, Func<Exception, bool> refusal)
    {
        var random = new Random(seed);
        var escaped = new List<string>();
        var slowest = TimeSpan.Zero;
        var slowestCase = -1;
        var heapBefore = SettledHeap();
        var clock = Stopwatch.StartNew();
        var run = 0;
        using var worker = new CaseWorker();
        for (; run < cases && clock.Elapsed < budget; run++)
        {
            var input = Mutate(sample, random);
            var started = Stopwatch.GetTimestamp();
            Exception? outcome;
            try
            {
                outcome = await worker.Run(() => decode(input)).WaitAsync(hangLimit);
            }
            catch (TimeoutException)
            {
                return new Report(decoder, run + 1, Stopwatch.GetElapsedTime(started), run, escaped, $"case {run} (seed {seed}) did not end within {hangLimit.TotalSeconds} s", 0);
            }
            var took = Stopwatch.GetElapsedTime(started);
            if (took > slowest)
            {
                (slowest, slowestCase) = (took, run);
            }
            if (outcome is { } error && !refusal(error))
            {
                escaped.Add($"case {run} (seed {seed}): {error.GetType().Name}: {error.Message}");
            }
        }
        return new Report(decoder, run, slowest, slowestCase, escaped, null, SettledHeap() - heapBefore);
    }

    /// <summary>One mutated copy: one to four changes of the kinds a damaged or hostile file shows.</summary>
    public static byte[] Mutate(byte[] sample, Random random)
    {
        var bytes = sample.ToArray();
        for (var changes = random.Next(1, 5); changes > 0; changes--)
        {
            bytes = Change(bytes, random);
        }
        return bytes;
    }

    private static byte[] Change(byte[] bytes, Random random)
    {
        if (bytes.Length == 0)
        {
            return [(byte)random.Next(256)];
        }
        var at = random.Next(bytes.Length);
        switch (random.Next(8))
        {
            case 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                bytes[at] = (byte)EdgeNumbers[random.Next(EdgeNumbers.Length)];
                return bytes;
            case 2 when at + 2 <= bytes.Length:
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)EdgeNumbers[random.Next(EdgeNumbers.Length)]);
                return bytes;
            case 3 when at + 4 <= bytes.Length:
                var number = EdgeNumbers[random.Next(EdgeNumbers.Length)];
                if (random.Next(2) == 0)
                {
                    BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), number);
                }
                else
                {
                    BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), number);
                }
                return bytes;
            case 4:
                // Half the cuts fall among the headers, where a decoder reads lengths it must not trust.
                return bytes[..(random.Next(2) == 0 ? at : random.Next(Math.Min(bytes.Length, 1024)))];
            case 5:
                var length = random.Next(1, Math.Min(256, bytes.Length - at) + 1);
                return [.. bytes[..(at + length)], .. bytes[at..(at + length)], .. bytes[(at + length)..]];
            case 6:
                var cut = random.Next(1, Math.Min(256, bytes.Length - at) + 1);
                return [.. bytes[..at], .. bytes[(at + cut)..]];
            default:
                var inserted = new byte[random.Next(1, 64)];
                random.NextBytes(inserted);
                return [.. bytes[..at], .. inserted, .. bytes[at..]];
        }
    }

    private static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>A thread of its own that runs one case at a time, so a case that never ends holds no pool thread.</summary>
    private sealed class CaseWorker : IDisposable
    {
        private readonly System.Collections.Concurrent.BlockingCollection<(Action Work, TaskCompletionSource<Exception?> Done)> _cases = new();

        public CaseWorker() => new Thread(Loop) { IsBackground = true, Name = "fuzz case" }.Start();

        /// <summary>Ends with the exception the work threw, or null.</summary>
        public Task<Exception?> Run(Action work)
        {
            var done = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
            _cases.Add((work, done));
            return done.Task;
        }

        public void Dispose() => _cases.CompleteAdding();

        private void Loop()
        {
            foreach (var (work, done) in _cases.GetConsumingEnumerable())
            {
                try
                {
                    work();
                    done.SetResult(null);
                }
                catch (Exception e)
                {
                    done.SetResult(e);
                }
            }
        }
    }
}
