namespace Trailbook.ContentPipeline.Publishing;

/// <summary>
/// Gives a new release's files the modification times that make their entity tags follow their content. Servers and
/// caches that tag a file by its time and length (nginx, and most static origins) then see an unchanged file as
/// unchanged across publishes, and a changed file as changed even when it was rebuilt within the same second.
/// </summary>
internal static class FileTimes
{
    public static void CarryOver(string previousRelease, string release)
    {
        foreach (var file in Directory.GetFiles(release, "*", SearchOption.AllDirectories))
        {
            var before = Path.Combine(previousRelease, Path.GetRelativePath(release, file));
            if (!File.Exists(before))
            {
                continue;
            }
            var old = File.GetLastWriteTimeUtc(before);
            if (SameBytes(before, file))
            {
                File.SetLastWriteTimeUtc(file, old);
            }
            else if (Seconds(File.GetLastWriteTimeUtc(file)) <= Seconds(old))
            {
                File.SetLastWriteTimeUtc(file, old.AddSeconds(1));
            }
        }
    }

    private static long Seconds(DateTime time) => time.Ticks / TimeSpan.TicksPerSecond;

    private static bool SameBytes(string a, string b)
    {
        if (new FileInfo(a).Length != new FileInfo(b).Length)
        {
            return false;
        }
        using var first = File.OpenRead(a);
        using var second = File.OpenRead(b);
        var x = new byte[81920];
        var y = new byte[81920];
        while (true)
        {
            var read = first.ReadAtLeast(x, x.Length, throwOnEndOfStream: false);
            second.ReadExactly(y, 0, read);
            if (!x.AsSpan(0, read).SequenceEqual(y.AsSpan(0, read)))
            {
                return false;
            }
            if (read < x.Length)
            {
                return true;
            }
        }
    }
}
