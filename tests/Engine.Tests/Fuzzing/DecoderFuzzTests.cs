/*
 * Checks that damaged input makes the decoders for pictures, sounds and scenes fail only in the
 * expected way. The theory runs once for each name in Decoders, and Target turns that name into a
 * valid sample, a delegate that decodes bytes, and a test for the exceptions that count as a
 * refusal. The sample is decoded unharmed first, then the fuzzer feeds mutated copies to the same
 * delegate and its report decides the result. Only the scene case needs an engine host, which is
 * kept in a field across cases and released by Dispose.
 */
using System.Text;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Scenes.Files;
using Trailbook.TestSupport;
using Xunit.Abstractions;

namespace Trailbook.Engine.Tests.Fuzzing;

/// <summary>
/// Mutated pictures, sounds and scenes, a few thousand of each from a fixed seed: each decoder refuses what it cannot
/// read with its own exception and nothing else, never hangs and keeps no memory.
/// </summary>
[Collection(nameof(StaticsCollection))]
public sealed class DecoderFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 2027;

    /// <summary>
    /// Stays null until the scene delegate first runs, which is the decode of the unharmed sample,
    /// and every later scene case reuses it.
    /// </summary>
    private HeadlessHost? _sceneHost;

    public static TheoryData<string> Decoders => new() { "png", "jpeg", "wav", "ogg", "scene" };

    [Theory]
    [MemberData(nameof(Decoders))]
    public async Task Mutated_files_are_decoded_or_refused_with_the_decoders_own_error_never_hanging_or_keeping_memory(string decoder)
    {
        var (sample, decode, refusal) = Target(decoder);

        // An exception here fails the test at once, so a sample that does not decode cannot pass
        // with all its mutations counted as refusals.
        decode(sample);

        var report = await Fuzzer.Standard(Seed).RunAsync(decoder, sample, decode, refusal);

        output.WriteLine(report.Summary);
        Assert.True(!report.Problems.Any(), string.Join("\n", report.Problems));
    }

    public void Dispose() => _sceneHost?.Dispose();

    private (byte[] Sample, Action<byte[]> Decode, Func<Exception, bool> Refusal) Target(string decoder)
    {
        // The picture cases accept no exception as a refusal, while the sound cases accept
        // InvalidDataException.
        switch (decoder)
        {
            case "png":
                return (TestImages.Sample("templ.png"), bytes => ImageCodec.Decode(bytes, ImageCodec.DefaultMaxSide, out _), _ => false);
            case "jpeg":
                return (TestImages.Sample("HappyFish.jpg"), bytes => ImageCodec.Decode(bytes, ImageCodec.DefaultMaxSide, out _), _ => false);
            case "wav":
                // A sine with a peak of 0.5; at 0.35 radians a sample, one wave takes about 18 of
                // the 800 samples.
                var tone = Enumerable.Range(0, 800).Select(i => 0.5f * MathF.Sin(i * 0.35f)).ToArray();
                return (WavWriter.Encode(AudioClip.FromSamples("tone", tone, 1, 8000)), bytes => AudioFile.Decode(bytes, "fuzz"), e => e is InvalidDataException);
            case "ogg":
                return (File.ReadAllBytes(Path.Combine(AudioFolder(), "tone.ogg")), bytes => AudioFile.Decode(bytes, "fuzz"), e => e is InvalidDataException);
            // Takes every other name as the scene, so a new entry in Decoders needs a case of its
            // own above.
            default:
                return (Encoding.UTF8.GetBytes(SceneText), bytes =>
                {
                    // Made on the fuzzing thread, which runs every case: the world is single-threaded.
                    _sceneHost ??= new HeadlessHost(debugLog: false);
                    _sceneHost.Scenes.Add(SceneManager.PathOf("Fuzzed"), bytes);
                    _sceneHost.World.Scenes.LoadScene("Fuzzed");
                }, e => e is SceneFileException or InvalidDataException);
        }
    }

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out. Two steps
    /// up lead from Fuzzing/DecoderFuzzTests.cs to the test project's folder, so moving the file to
    /// another depth breaks the lookup.
    /// </summary>
    private static string AudioFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Audio");

    private const string SceneText = """
        { "scene": "Fuzzed", "objects": [
          { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 1, -10], "components": [ { "type": "Camera" } ] },
          { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Title", "components": [ { "type": "Label", "fields": { "text": "Hello", "fontSize": 24, "color": "#FF8000FF" } } ] },
            { "name": "Bar", "active": false, "components": [ { "type": "Slider", "fields": { "value": 0.5 } } ] } ] },
          { "name": "Light", "rotation": [50, -30, 0], "components": [ { "type": "Light" } ] } ] }
        """;
}
