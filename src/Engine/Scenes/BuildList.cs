namespace Trailbook.Engine.Scenes;

/// <summary>The scenes built into the app, each with a name and an index from 0.</summary>
public sealed class BuildList
{
    private readonly List<string> _names = new();

    public int Count => _names.Count;

    public IReadOnlyList<string> Names => _names;

    public void Add(string name)
    {
        if (_names.Contains(name))
        {
            throw new InvalidOperationException($"scene {name} is already in the build list");
        }
        _names.Add(name);
    }

    public int IndexOf(string name) => _names.IndexOf(name);

    public string NameAt(int index) =>
        index >= 0 && index < _names.Count ? _names[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "no scene at that build index");

    /// <summary>Reads a build list file: one scene name per line, '#' starts a comment.</summary>
    public static BuildList Parse(string text)
    {
        var list = new BuildList();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length > 0)
            {
                list.Add(line);
            }
        }
        return list;
    }
}
