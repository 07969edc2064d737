using System.Reflection;
using System.Security.Cryptography;

namespace Trailbook.ContentPipeline.Publishing;

/// <summary>
/// A hash of everything a build is made from: every file of the content's catalogue and products (path, length and
/// bytes), the base URL its catalogue names, and the builder's own code with the libraries it ships with (their module
/// ids change with every change to them). Equal keys give equal builds.
/// </summary>
public static class BuildKey
{
    private static readonly string[] SourceFolders = ["catalogue", "products"];

    public static string Of(string contentDir, string baseUrl)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        HashedFiles.AppendLine(hash, BaseUrl.Normalise(baseUrl));
        foreach (var module in BuilderModules())
        {
            HashedFiles.AppendLine(hash, module);
        }
        var root = Path.GetFullPath(contentDir);
        HashedFiles.Append(hash, SourceFolders
            .Select(f => Path.Combine(root, f))
            .Where(Directory.Exists)
            .SelectMany(f => Directory.GetFiles(f, "*", SearchOption.AllDirectories))
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), f)));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The module ids of this assembly and of the app's own libraries it uses, directly or through others.</summary>
    private static IEnumerable<string> BuilderModules()
    {
        var shipped = Path.GetFullPath(AppContext.BaseDirectory);
        var seen = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var next = new Stack<Assembly>([typeof(BuildKey).Assembly]);
        while (next.TryPop(out var assembly))
        {
            if (seen.ContainsKey(assembly.FullName!))
            {
                continue;
            }
            seen[assembly.FullName!] = assembly.ManifestModule.ModuleVersionId.ToString();
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                var referenced = Assembly.Load(name);
                if (referenced.Location.Length > 0 && Path.GetFullPath(referenced.Location).StartsWith(shipped, StringComparison.Ordinal))
                {
                    next.Push(referenced);
                }
            }
        }
        return seen.Select(m => $"{m.Key} {m.Value}");
    }
}
