namespace Trailbook.Tracking.Targets;

/// <summary>
/// An image-target database: the targets of one XML and DAT pair, ready for the tracker. A loaded one keeps its DAT
/// file open, as its pages' images are read from it when needed.
/// </summary>
public sealed class TargetDatabase : IDisposable
{
    private readonly TargetImageFile? _images;

    public TargetDatabase(string name, IReadOnlyList<ImageTarget> targets)
    {
        Name = name;
        Targets = targets;
    }

    private TargetDatabase(string name, IReadOnlyList<ImageTarget> targets, TargetImageFile images)
        : this(name, targets)
    {
        _images = images;
    }

    public string Name { get; }

    public IReadOnlyList<ImageTarget> Targets { get; }

    /// <summary>The pixels its page images decode to, all together.</summary>
    public long DecodedPixels => Targets.Sum(t => (long)t.Width * t.Height);

    /// <summary>Loads a pair; the DAT file defaults to the XML path with the extension ".dat".</summary>
    /// <exception cref="TargetDatabaseException">either file is missing, malformed, truncated or they disagree</exception>
    public static TargetDatabase Load(string xmlPath, string? datPath = null)
    {
        datPath ??= Path.ChangeExtension(xmlPath, ".dat");
        var sizes = TargetListXml.Read(xmlPath);
        var (read, images) = DatReader.Read(datPath);
        var entries = read.ToDictionary(e => e.Name, StringComparer.Ordinal);
        var targets = new List<ImageTarget>(sizes.Count);
        foreach (var size in sizes)
        {
            if (!entries.Remove(size.Name, out var entry))
            {
                images.Dispose();
                throw new TargetDatabaseException(datPath, $"holds no target '{size.Name}' that {Path.GetFileName(xmlPath)} lists");
            }
            targets.Add(new ImageTarget(size.Name, size.WidthMetres, size.HeightMetres, entry, images));
        }
        return new TargetDatabase(Path.GetFileNameWithoutExtension(xmlPath), targets, images);
    }

    /// <summary>Writes &lt;folder&gt;/&lt;name&gt;.xml and .dat, each through a temporary file so a reader never sees half a file.</summary>
    public void Save(string folder, string? name = null)
    {
        name ??= Name;
        Directory.CreateDirectory(folder);
        var xml = TargetListXml.Write(Targets.Select(t => new TargetSize(t.Name, t.WidthMetres, t.HeightMetres)));
        WriteAtomically(Path.Combine(folder, name + ".dat"), DatWriter.Write(Targets));
        WriteAtomically(Path.Combine(folder, name + ".xml"), System.Text.Encoding.UTF8.GetBytes(xml));
    }

    public void Dispose()
    {
        foreach (var target in Targets)
        {
            target.Dispose();
        }
        _images?.Dispose();
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
