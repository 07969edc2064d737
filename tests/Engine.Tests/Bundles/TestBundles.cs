/*
 * Builds the input for bundle tests in layers: SceneJson makes one scene's text, Files adds the
 * shared picture, and Make hands both to SceneBundleWriter. A test that needs odd content takes
 * the dictionary from Files, changes it and writes the bundle itself.
 */
using System.Text;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Scenes;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Bundles;

/// <summary>Small scene bundles for tests: each scene holds one object with a label naming the scene.</summary>
internal static class TestBundles
{
    /// <summary>
    /// The fixed seed gives the same noise on each run.
    /// </summary>
    public static readonly byte[] Picture = TestImages.NoisePng(64, 64, seed: 7);

    public static string SceneJson(string scene, string component = "Label") =>
        $$"""{ "scene": "{{scene}}", "objects": [ { "name": "Title", "components": [ { "type": "{{component}}", "fields": { "text": "{{scene}}" } } ] } ] }""";

    /// <summary>
    /// Keys are paths inside the bundle. A scene named twice makes ToDictionary throw.
    /// </summary>
    public static Dictionary<string, byte[]> Files(params string[] scenes)
    {
        var files = scenes.ToDictionary(SceneManager.PathOf, s => Encoding.UTF8.GetBytes(SceneJson(s)));
        files["assets/picture.png"] = Picture;
        return files;
    }

    public static byte[] Make(string name, params string[] scenes) => SceneBundleWriter.Write(name, scenes, Files(scenes));

    /// <summary>
    /// Creates the folder if needed and overwrites a file of the same name.
    /// </summary>
    public static string WriteFile(string folder, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
