using System.Security.Cryptography;
using System.Text;

namespace Trailbook.ContentPipeline;

/// <summary>Adds lines and files to a hash the same way wherever the pipeline hashes what it is made from.</summary>
internal static class HashedFiles
{
    public static void AppendLine(IncrementalHash hash, string text) => hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));

    /// <summary>Each file in the order of its name: a line with its name and length, then its bytes.</summary>
    public static void Append(IncrementalHash hash, IEnumerable<(string Name, string File)> files)
    {
        foreach (var (name, file) in files.OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            AppendLine(hash, $"{name} {bytes.Length}");
            hash.AppendData(bytes);
        }
    }
}
