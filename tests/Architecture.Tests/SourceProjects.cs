/*
 * Turns the project files below src into records keyed by file name, which the tests compare and
 * walk. ReadAll finds the repository root and has Read parse each file; Reachable then follows the
 * names through the dictionary it is given.
 */
using System.Xml.Linq;

namespace Trailbook.Architecture.Tests;

/// <summary>The source projects as their project files declare them: name, project references, package references.</summary>
public sealed record SourceProject(string Name, IReadOnlyList<string> Projects, IReadOnlyList<string> Packages)
{
    public static IReadOnlyDictionary<string, SourceProject> ReadAll()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        // Two project files of the same name would make ToDictionary throw.
        return Directory.GetFiles(src, "*.csproj", SearchOption.AllDirectories).Select(Read).ToDictionary(p => p.Name);
    }

    /// <summary>Every project reachable from this one through project references, itself excluded.</summary>
    public IReadOnlySet<string> Reachable(IReadOnlyDictionary<string, SourceProject> all)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var open = new Stack<string>(Projects);
        while (open.TryPop(out var next))
        {
            // Add is false for a name met before, so a shared reference is expanded once and even
            // a circular one ends.
            if (seen.Add(next))
            {
                foreach (var further in all[next].Projects)
                {
                    open.Push(further);
                }
            }
        }
        return seen;
    }

    private static SourceProject Read(string file)
    {
        var items = XDocument.Load(file).Descendants();
        string[] Included(string item) => [.. items.Where(e => e.Name.LocalName == item).Select(e => (string)e.Attribute("Include")!)];
        // Backslashes are turned first, since only Windows takes them as separators:
        // "..\A\A.csproj" then gives "A" everywhere.
        return new(Path.GetFileNameWithoutExtension(file),
            [.. Included("ProjectReference").Select(p => Path.GetFileNameWithoutExtension(p.Replace('\\', '/'))).Order(StringComparer.Ordinal)],
            Included("PackageReference"));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the nearest folder holding the solution.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Trailbook.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException($"no Trailbook.sln at or above {AppContext.BaseDirectory}");
    }
}
