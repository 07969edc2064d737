/*
 * Checks that a target database, an XML list paired with a binary DAT file, survives saving and
 * loading, that DAT files of the two earlier formats still load, and that damaged or mismatched
 * pairs are refused with an error naming the file and the reason. The tests start from the valid
 * pair of the shared page fixture, copy or rebuild it in a temp folder of their own, and damage it
 * there. Helpers at the end patch bytes, restore the checksum and locate fields inside the DAT, so
 * that a case can aim at one particular check of the loader.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Trailbook.TestSupport;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tests.Fixtures;

namespace Trailbook.Tracking.Tests.Targets;

[Collection(PageCollection.Name)]
public sealed class TargetDatabaseFileTests(PageFixture pages) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("trailbook-db-").FullName;

    /// <summary>
    /// This pair belongs to the fixture and is shared with other tests; copy it into the temp
    /// folder before changing anything.
    /// </summary>
    private string Xml => Path.Combine(pages.Folder, "pages.xml");

    private string Dat => Path.Combine(pages.Folder, "pages.dat");

    [Fact]
    public void Saved_pair_loads_back_the_same_targets()
    {
        // Builds the same pages a second time, in memory, to compare with what the fixture loaded.
        // The exact comparisons below therefore also need feature extraction to give the same
        // result on every run.
        var builder = new TargetDatabaseBuilder();
        for (var i = 0; i < pages.Pages.Length; i++)
        {
            builder.Add(PageFixture.Name(i), pages.Pages[i], PageFixture.PageWidth);
        }
        using var built = builder.Build("pages");

        // Owned by the fixture, so it is not disposed here, unlike the database built above.
        var loaded = pages.Database;

        Assert.Equal(built.Targets.Select(t => (t.Name, t.WidthMetres, t.HeightMetres)), loaded.Targets.Select(t => (t.Name, t.WidthMetres, t.HeightMetres)));
        foreach (var (a, b) in built.Targets.Zip(loaded.Targets))
        {
            Assert.Equal(a.Descriptors, b.Descriptors);
            Assert.Equal(a.Keypoints, b.Keypoints);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            using var imageA = a.DecodeImage();
            using var imageB = b.DecodeImage();
            // The INF norm is the largest difference of any single pixel value, so zero means the
            // images are identical.
            Assert.Equal(0, OpenCvSharp.Cv2.Norm(imageA, imageB, OpenCvSharp.NormTypes.INF));
        }
        // The height follows from the width and the page's pixel aspect: 0.21 * 1169 / 827 is
        // about 0.2968 metres.
        Assert.Equal(0.21f * 1169 / 827, loaded.Targets[0].HeightMetres, 5);
    }

    [Fact]
    public void A_loaded_pair_reads_its_images_from_its_file_when_asked_even_after_a_new_download_replaced_it()
    {
        var xml = Path.Combine(_folder, "pages.xml");
        var dat = Path.Combine(_folder, "pages.dat");
        File.Copy(Xml, xml);
        File.Copy(Dat, dat);
        // Loading must come before the replacement below, since no image has been asked for yet
        // when the DAT's path changes hands.
        using var loaded = TargetDatabase.Load(xml);
        var replacement = dat + ".new";
        File.WriteAllBytes(replacement, [1, 2, 3]);
        // Moving a finished file over the path swaps the directory entry and leaves the earlier
        // content intact for a reader that still holds it open. Writing the three bytes straight
        // into the DAT would destroy that content instead.
        File.Move(replacement, dat, overwrite: true);

        foreach (var (target, expected) in loaded.Targets.Zip(pages.Database.Targets))
        {
            using var image = target.DecodeImage();
            using var original = expected.DecodeImage();
            Assert.Equal(0, OpenCvSharp.Cv2.Norm(image, original, OpenCvSharp.NormTypes.INF));
        }
    }

    [Fact]
    public void A_pair_in_the_first_format_with_full_keypoints_loads_the_same_targets()
    {
        var xml = Path.Combine(_folder, "pages.xml");
        File.Copy(Xml, xml);
        // The DAT needs the XML's base name and folder, because Load is given only the XML path.
        File.WriteAllBytes(Path.Combine(_folder, "pages.dat"), FirstFormat(pages.Database.Targets));

        using var loaded = TargetDatabase.Load(xml);

        Assert.Equal(pages.Database.Targets.Select(t => (t.Name, t.Width, t.Height)), loaded.Targets.Select(t => (t.Name, t.Width, t.Height)));
        foreach (var (a, b) in pages.Database.Targets.Zip(loaded.Targets))
        {
            // The first format carries four more values per keypoint; equality here shows that
            // they are read past without shifting the position and view fields around them.
            Assert.Equal(a.Keypoints, b.Keypoints);
            Assert.Equal(a.Descriptors, b.Descriptors);
        }
    }

    /// <summary>The second format is the third's layout without the fine levels' views; a pair made before them loads as it was.</summary>
    [Fact]
    public void A_pair_in_the_second_format_loads_the_same_targets()
    {
        var xml = Path.Combine(_folder, "pages.xml");
        File.Copy(Xml, xml);
        // Bytes 4 and 5 hold the version as a little-endian number, so [2, 0] marks the file as
        // the second format. The checksum covers the header as well and has to be recomputed.
        File.WriteAllBytes(Path.Combine(_folder, "pages.dat"), Rehash(Patch(File.ReadAllBytes(Dat), 4, [2, 0])));

        using var loaded = TargetDatabase.Load(xml);

        Assert.Equal(pages.Database.Targets.Select(t => (t.Name, t.Width, t.Height)), loaded.Targets.Select(t => (t.Name, t.Width, t.Height)));
        Assert.Equal(pages.Database.Targets.Select(t => t.Keypoints.Length), loaded.Targets.Select(t => t.Keypoints.Length));
    }

    /// <summary>
    /// Each row gives a label, a function that damages a valid DAT, and a word expected in the
    /// reason. Rows without Rehash leave a stale checksum, so truncation, magic and version must be
    /// reported ahead of it; the flipped bit is the row that expects the checksum error itself.
    /// Rows with Rehash get past the checksum to reach a later check: offset 8 is the target count,
    /// offset 20 the first name's length, and four bytes before the PNG length lies the image
    /// width, which [1, 1] turns into 257.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedDats => new()
    {
        { "empty", _ => [], "truncated" },
        { "header cut short", d => d[..10], "truncated" },
        { "cut in half", d => d[..(d.Length / 2)], "truncated" },
        { "last byte missing", d => d[..^1], "truncated" },
        { "bad magic", d => Patch(d, 0, "XXXX"u8.ToArray()), "magic" },
        { "newer version", d => Patch(d, 4, [4, 0]), "version" },
        { "one flipped bit", d => Patch(d, d.Length / 2, [(byte)(d[d.Length / 2] ^ 1)]), "checksum" },
        { "huge target count", d => Rehash(Patch(d, 8, [0xFF, 0xFF, 0xFF, 0xFF])), "more than allowed" },
        { "huge name length", d => Rehash(Patch(d, 20, [0xFF, 0xFF])), "name length" },
        { "huge image length", d => Rehash(Patch(d, PngLengthOffset(d), [0xFF, 0xFF, 0xFF, 0x7F])), "truncated" },
        { "image size disagrees with PNG", d => Rehash(Patch(d, PngLengthOffset(d) - 4, [1, 1])), "PNG" },
        { "huge keypoint count", d => Rehash(Patch(d, KeypointCountOffset(d), [0xFF, 0xFF, 0xFF, 0x0F])), "keypoints" },
    };

    [Theory]
    [MemberData(nameof(DamagedDats))]
    public void Damaged_DAT_gives_clear_error(string damage, Func<byte[], byte[]> damageFile, string reason)
    {
        var xml = Path.Combine(_folder, "pages.xml");
        var dat = Path.Combine(_folder, "pages.dat");
        File.Copy(Xml, xml);
        File.WriteAllBytes(dat, damageFile(File.ReadAllBytes(Dat)));

        var error = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load(xml));

        Assert.Equal(dat, error.FilePath);
        // The label is put in the failure message because the damaging function would not identify
        // the row.
        Assert.True(error.Reason.Contains(reason, StringComparison.Ordinal), $"{damage}: {error.Reason}");
        Assert.Contains(dat, error.Message);
    }

    [Fact]
    public void Hundred_blank_pages_of_four_thousand_pixels_are_refused_before_any_image_is_decoded()
    {
        var xml = Path.Combine(_folder, "blank.xml");
        var dat = Path.Combine(_folder, "blank.dat");
        File.WriteAllText(xml, "<TargetDatabase version=\"1\"><ImageTarget name=\"blank0\" width=\"0.21\" height=\"0.21\"/></TargetDatabase>");
        // One page is 4096 * 4096, about 16.8 million pixels, so a hundred come to roughly 1,678
        // Mpx against the limit of 64. A plain black image compresses so well that the file stays
        // small.
        using var black = new OpenCvSharp.Mat(4096, 4096, OpenCvSharp.MatType.CV_8UC1, OpenCvSharp.Scalar.Black);
        OpenCvSharp.Cv2.ImEncode(".png", black, out var png);
        File.WriteAllBytes(dat, HostileFiles.PagesDat(File.ReadAllBytes(Dat), 100, 4096, png));

        var error = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load(xml));

        // Confirms the premise: the DAT is under 4 MB, so its size on disk gives no hint of the
        // decoded size and the declared dimensions have to be added up.
        Assert.True(new FileInfo(dat).Length < 4_000_000);
        Assert.Contains("would decode to more than the 64 Mpx a database may hold", error.Reason);
        Assert.Contains("nothing was decoded", error.Reason);
    }

    /// <summary>
    /// Each row gives a label, the whole XML text and a word expected in the reason. Both rows with
    /// a DOCTYPE expect the DTD itself to be refused, whether its entities are internal or point to
    /// a file.
    /// </summary>
    public static TheoryData<string, string, string> DamagedXmls => new()
    {
        { "not XML", "<<TargetDatabase", "malformed XML" },
        { "entity expansion", "<?xml version=\"1.0\"?><!DOCTYPE d [<!ENTITY a \"aaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]><TargetDatabase version=\"1\"><ImageTarget name=\"&b;\" width=\"1\" height=\"1\"/></TargetDatabase>", "DTD" },
        { "external file", "<?xml version=\"1.0\"?><!DOCTYPE d [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><TargetDatabase version=\"1\">&x;</TargetDatabase>", "DTD" },
        { "other root", "<Targets version=\"1\"/>", "root element" },
        { "newer version", "<TargetDatabase version=\"2\"><ImageTarget name=\"page0\" width=\"0.21\" height=\"0.3\"/></TargetDatabase>", "version" },
        { "no width", "<TargetDatabase version=\"1\"><ImageTarget name=\"page0\" height=\"0.3\"/></TargetDatabase>", "width" },
        { "negative height", "<TargetDatabase version=\"1\"><ImageTarget name=\"page0\" width=\"0.21\" height=\"-0.3\"/></TargetDatabase>", "height" },
        { "no name", "<TargetDatabase version=\"1\"><ImageTarget width=\"0.21\" height=\"0.3\"/></TargetDatabase>", "no name" },
        { "twice the same name", "<TargetDatabase version=\"1\"><ImageTarget name=\"page0\" width=\"0.21\" height=\"0.3\"/><ImageTarget name=\"page0\" width=\"0.21\" height=\"0.3\"/></TargetDatabase>", "twice" },
        { "no targets", "<TargetDatabase version=\"1\"/>", "lists no" },
    };

    [Theory]
    [MemberData(nameof(DamagedXmls))]
    public void Damaged_XML_gives_clear_error(string damage, string content, string reason)
    {
        var xml = Path.Combine(_folder, "pages.xml");
        File.WriteAllText(xml, content);
        // An intact DAT is put beside the XML so that a missing file cannot be the cause of the
        // error.
        File.Copy(Dat, Path.Combine(_folder, "pages.dat"));

        var error = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load(xml));

        Assert.Equal(xml, error.FilePath);
        Assert.True(error.Reason.Contains(reason, StringComparison.Ordinal), $"{damage}: {error.Reason}");
    }

    [Fact]
    public void Pair_that_disagrees_or_is_missing_names_the_file()
    {
        var xml = Path.Combine(_folder, "pages.xml");
        var dat = Path.Combine(_folder, "pages.dat");

        // The order of the steps matters: the folder starts empty, then gains an XML, then a DAT,
        // and each load meets the next problem in turn.
        var noXml = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load(xml));
        File.WriteAllText(xml, "<TargetDatabase version=\"1\"><ImageTarget name=\"elsewhere\" width=\"0.21\" height=\"0.3\"/></TargetDatabase>");
        var noDat = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load(xml));
        File.Copy(Dat, dat);
        var unknownTarget = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load(xml));

        Assert.Equal((xml, "file not found"), (noXml.FilePath, noXml.Reason));
        Assert.Equal((dat, "file not found"), (noDat.FilePath, noDat.Reason));
        // When the XML lists a target that the DAT lacks, the error names the DAT and the reason
        // names the target.
        Assert.Equal(dat, unknownTarget.FilePath);
        Assert.Contains("elsewhere", unknownTarget.Reason);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Overwrites bytes in a copy and keeps the length, so the caller's array stays valid for
    /// computing further offsets. The patch must fit before the end of the array, or CopyTo throws.
    /// </summary>
    private static byte[] Patch(byte[] data, int offset, byte[] bytes)
    {
        var copy = (byte[])data.Clone();
        bytes.CopyTo(copy, offset);
        return copy;
    }

    /// <summary>Puts a valid checksum back, so that only the bounds checks stand between the damage and the reader.</summary>
    private static byte[] Rehash(byte[] data)
    {
        // The last 32 bytes are the SHA-256 of everything before them. The array is changed in
        // place and must hold at least 32 bytes.
        SHA256.HashData(data.AsSpan(0, data.Length - 32), data.AsSpan(data.Length - 32));
        return data;
    }

    /// <summary>A DAT file as the first format wrote it: each keypoint with the detector's size, angle, response and octave.</summary>
    private static byte[] FirstFormat(IReadOnlyList<ImageTarget> targets)
    {
        using var payload = new MemoryStream();
        // The writer is disposed before the payload is measured, which flushes it, and leaveOpen
        // keeps the stream usable afterwards.
        using (var writer = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            foreach (var target in targets)
            {
                var name = System.Text.Encoding.UTF8.GetBytes(target.Name);
                using var image = target.DecodeImage();
                OpenCvSharp.Cv2.ImEncode(".png", image, out var png);
                // The prefix counts UTF-8 bytes, not characters, so a name with accented letters
                // still has the right length.
                writer.Write((ushort)name.Length);
                writer.Write(name);
                writer.Write((ushort)target.Width);
                writer.Write((ushort)target.Height);
                writer.Write((uint)png.Length);
                writer.Write(png);
                writer.Write((uint)target.Keypoints.Length);
                foreach (var k in target.Keypoints)
                {
                    writer.Write(k.X);
                    writer.Write(k.Y);
                    // These four values are the same for every keypoint; they only fill the space
                    // that the loader has to step over.
                    writer.Write(31f);
                    writer.Write(90f);
                    writer.Write(0.001f);
                    writer.Write(2);
                    writer.Write((int)k.View);
                }
                writer.Write(target.Descriptors);
            }
        }
        // A 20-byte header, the payload and a 32-byte checksum. The header holds the magic at 0,
        // version at 4, descriptor size at 6, target count at 8 and payload length at 12.
        var file = new byte[20 + payload.Length + 32];
        "TBTD"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(6), ImageTarget.DescriptorBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)targets.Count);
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(12), (ulong)payload.Length);
        payload.ToArray().CopyTo(file, 20);
        // Has to come last, since the checksum covers the header and the payload.
        return Rehash(file);
    }

    /// <summary>
    /// Skips the header, the first name with its two-byte length, and two bytes each for width and
    /// height. With a five-byte name that is 20 + 2 + 5 + 4 = 31.
    /// </summary>
    private static int PngLengthOffset(byte[] dat) => 20 + 2 + BinaryPrimitives.ReadUInt16LittleEndian(dat.AsSpan(20)) + 4;

    /// <summary>
    /// Steps over the first target's PNG: with the length field at 31 and a PNG of 1000 bytes, the
    /// count is at 31 + 4 + 1000 = 1035. Call it on undamaged bytes, because it relies on the
    /// stored lengths.
    /// </summary>
    private static int KeypointCountOffset(byte[] dat)
    {
        var png = PngLengthOffset(dat);
        return png + 4 + (int)BinaryPrimitives.ReadUInt32LittleEndian(dat.AsSpan(png));
    }
}
