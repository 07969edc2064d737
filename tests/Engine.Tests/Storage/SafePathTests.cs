using Trailbook.Engine.Content;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Tests.Storage;

/// <summary>
/// The one rule for paths inside a folder, which bundle entries, content lookups, device files, scene assets and
/// product files all go by: hostile names never reach a file outside the folder, however they are spelt.
/// </summary>
public sealed class SafePathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-safepath-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A name, whether it is safe as it stands, and where a lookup of it lands inside the folder (null: nowhere).</summary>
    public static TheoryData<string, bool, string?> Names => new()
    {
        { "pages/front.png", true, "pages/front.png" },
        { "", false, null },
        { "/", false, null },
        { "..", false, null },
        { "../secret.txt", false, null },
        { "pages/../../secret.txt", false, null },
        { "pages/../front.png", false, null },
        { "pages/./front.png", false, null },
        { "pages//front.png", false, null },
        { "pages/", false, null },
        { "/pages/front.png", false, "pages/front.png" },
        { "/etc/passwd", false, "etc/passwd" },
        { "pages\\front.png", false, "pages/front.png" },
        { "..\\secret.txt", false, null },
        { "pages\\..\\..\\secret.txt", false, null },
        { "C:/secret.txt", false, null },
        { "C:\\secret.txt", false, null },
        { "c:secret.txt", false, null },
        { "%2e%2e/secret.txt", false, null },
        { "..%2fsecret.txt", false, null },
        { "pages%2ffront.png", false, null },
        { "front.png\0.txt", false, null },
        { "pages/\nfront.png", false, null },
        { new string('a', SafePath.MaxLength + 1), false, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_hostile_name_is_unsafe_as_it_stands_and_a_lookup_of_it_stays_inside_the_folder(string name, bool safe, string? lands)
    {
        var folder = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(folder, "pages"));
        Directory.CreateDirectory(Path.Combine(folder, "etc"));
        File.WriteAllText(Path.Combine(folder, "pages", "front.png"), "page");
        File.WriteAllText(Path.Combine(folder, "etc", "passwd"), "inside");
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");

        Assert.Equal(safe, SafePath.IsSafe(name));
        var expected = lands is null ? null : Path.Combine(folder, lands.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(expected, SafePath.Within(folder, name));
        var source = new FolderContentSource(folder);
        Assert.Equal(lands is not null, source.Exists(name));
        if (lands is null && name.TrimEnd('/').Length > 0)
        {
            Assert.Throws<FileNotFoundException>(() => source.Open(name).Dispose());
        }
    }
}
