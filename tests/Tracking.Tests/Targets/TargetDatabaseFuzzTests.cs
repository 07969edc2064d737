using System.Security.Cryptography;
using OpenCvSharp;
using Trailbook.TestSupport;
using Trailbook.Tracking.Targets;
using Xunit.Abstractions;

namespace Trailbook.Tracking.Tests.Targets;

/// <summary>
/// Mutated target databases, a few thousand from a fixed seed, their checksum made right again so the reader's later
/// checks are reached: each loads and decodes its pages or is refused with a <see cref="TargetDatabaseException"/>,
/// never hanging and keeping no memory.
/// </summary>
[Collection(nameof(HeapCollection))]
public sealed class TargetDatabaseFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailbook-fuzz-db-").FullName;

    [Fact]
    public async Task Mutated_databases_load_or_are_refused_with_a_database_error_never_hanging_or_keeping_memory()
    {
        using (var page = new Mat(160, 120, MatType.CV_8UC1))
        {
            Cv2.Randu(page, Scalar.All(0), Scalar.All(255));
            using var built = new TargetDatabaseBuilder().Add("page", page, 0.1f).Build("sample");
            built.Save(_folder);
        }
        var xml = Path.Combine(_folder, "sample.xml");
        var dat = Path.Combine(_folder, "fuzzed.dat");
        var sample = File.ReadAllBytes(Path.Combine(_folder, "sample.dat"));

        var report = await Fuzzer.Standard(2027).RunAsync("dat", sample, bytes =>
        {
            if (bytes.Length > 32)
            {
                SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32), bytes.AsSpan(bytes.Length - 32));
            }
            File.WriteAllBytes(dat, bytes);
            using var database = TargetDatabase.Load(xml, dat);
            foreach (var target in database.Targets)
            {
                target.DecodeImage().Dispose();
            }
        }, e => e is TargetDatabaseException);

        output.WriteLine(report.Summary);
        Assert.True(!report.Problems.Any(), string.Join("\n", report.Problems));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
