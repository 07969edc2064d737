namespace Trailbook.TestSupport;

/// <summary>Reads this process's resident set size every few milliseconds on its own thread and keeps the largest.</summary>
public sealed class PeakMemory : IDisposable
{
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _peak;

    public PeakMemory()
    {
        _peak = Resident();
        _thread = new Thread(() =>
        {
            while (!_stop)
            {
                Interlocked.Exchange(ref _peak, Math.Max(Interlocked.Read(ref _peak), Resident()));
                Thread.Sleep(2);
            }
        }) { IsBackground = true, Name = "peak memory" };
        _thread.Start();
    }

    /// <summary>The largest resident set seen so far, sampled once more now.</summary>
    public long PeakBytes
    {
        get
        {
            Interlocked.Exchange(ref _peak, Math.Max(Interlocked.Read(ref _peak), Resident()));
            return Interlocked.Read(ref _peak);
        }
    }

    public double PeakMegabytes => PeakBytes / (1024.0 * 1024.0);

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }

    private static long Resident()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
