/*
 * Checks which file a loaded VideoClip plays from: a video in a bundle is written to a cache
 * folder first, while one in a content folder is used where it lies. Each test works in a
 * temporary directory of its own and deletes it in a finally block, even after a failure. Load
 * registers the video loader on a new AssetDatabase every time, so a repeated load cannot be
 * answered from an earlier database and shows what is reused on disk.
 */
using Trailbook.Engine.Audio;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Content;
using Trailbook.Engine.Scenes;
using Trailbook.Engine.Video;

namespace Trailbook.Engine.Tests.Video;

public sealed class VideoAssetsTests
{
    [Fact]
    public void A_video_from_a_bundle_is_written_to_the_cache_once_and_takes_its_sidecar_sound()
    {
        var root = Directory.CreateTempSubdirectory("trailbook-video-").FullName;
        try
        {
            var bundle = new MemoryContentSource("bundle");
            bundle.Add("videos/birds.avi", [1, 2, 3, 4]);
            // The sound is found by its name, which is the video's with another extension.
            bundle.Add("videos/birds.wav", TestWave());

            var first = Load(bundle, root);
            // The stamp must come between the two loads: if the second one wrote the file again,
            // the time would no longer be the old one.
            var written = StampLongAgo(first.FilePath!);
            var again = Load(bundle, root);

            Assert.StartsWith(Path.Combine(root, VideoAssets.CacheSubfolder), first.FilePath);
            Assert.Equal(first.FilePath, again.FilePath);
            Assert.Equal(written, File.GetLastWriteTimeUtc(again.FilePath!));
            Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(first.FilePath!));
            Assert.Equal(8000, first.Sound!.Frequency);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_bundle_video_streams_into_the_cache_checked_against_its_listed_hash()
    {
        var root = Directory.CreateTempSubdirectory("trailbook-video-").FullName;
        try
        {
            var film = Enumerable.Range(0, 700_000).Select(i => (byte)(i * 31 >> 3)).ToArray();
            var cache = Path.Combine(root, "cache");
            var videos = Path.Combine(cache, VideoAssets.CacheSubfolder);
            var good = WriteBundle(root, "good.data", film);
            var altered = film.ToArray();
            // Inverting one byte leaves the length as it was, so only the hash can reveal the
            // damage. It sits at 400,000 of 700,000, well into the stream.
            altered[400_000] ^= 0xFF;
            var damaged = WriteBundle(root, "damaged.data", film, altered);

            using (var bundle = SceneBundle.OpenFile(good))
            {
                var first = Load(bundle, cache, "videos/film.mp4");
                var written = StampLongAgo(first.FilePath!);
                Assert.Equal(first.FilePath, Load(bundle, cache, "videos/film.mp4").FilePath);
                Assert.Equal(film, File.ReadAllBytes(first.FilePath!));
                Assert.Equal(written, File.GetLastWriteTimeUtc(first.FilePath!));
            }
            // The intact copy has to go, as the damaged bundle lists the same hash and could
            // otherwise be served from it. Single also shows that two loads left just one file.
            File.Delete(Directory.GetFiles(videos).Single());
            using (var bundle = SceneBundle.OpenFile(damaged))
            {
                Assert.Throws<InvalidDataException>(() => Load(bundle, cache, "videos/film.mp4"));
            }
            // A load that fails its check must leave nothing behind, not even a partial file that
            // a later load might take for the film.
            Assert.Empty(Directory.GetFiles(videos));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_video_in_a_content_folder_is_read_in_place_and_may_have_no_sound()
    {
        var root = Directory.CreateTempSubdirectory("trailbook-video-").FullName;
        try
        {
            // One byte is enough, because loading a clip does not decode the video.
            File.WriteAllBytes(Path.Combine(root, "clip.avi"), [9]);
            var clip = Load(new FolderContentSource(root), Path.Combine(root, "cache"), "clip.avi");

            Assert.Equal(Path.Combine(root, "clip.avi"), clip.FilePath);
            Assert.Null(clip.Sound);
            Assert.False(Directory.Exists(Path.Combine(root, "cache")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static VideoClip Load(IContentSource source, string cache, string path = "videos/birds.avi")
    {
        var assets = new AssetDatabase();
        VideoAssets.Register(assets, cache);
        return assets.Load<VideoClip>(source, path);
    }

    /// <summary>
    /// Dates the file far back, so that any rewrite shows in its time whatever the file system's time steps (a rewrite
    /// within a coarse step would keep the time it had).
    /// </summary>
    private static DateTime StampLongAgo(string file)
    {
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, longAgo);
        return longAgo;
    }

    /// <summary>
    /// Eight silent samples; the rate of 8000 is what the test recognises the sound by.
    /// </summary>
    private static byte[] TestWave() => WavWriter.Encode(new float[8], channels: 1, frequency: 8000);

    /// <summary>A bundle holding <paramref name="stored"/> as its film while its manifest lists the hash of <paramref name="film"/>.</summary>
    private static string WriteBundle(string folder, string name, byte[] film, byte[]? stored = null)
    {
        var files = new Dictionary<string, byte[]>
        {
            [SceneManager.PathOf("film")] = """{ "scene": "film", "objects": [] }"""u8.ToArray(),
            ["videos/film.mp4"] = film,
        };
        var bytes = SceneBundleWriter.Write("films", ["film"], files);
        if (stored is not null)
        {
            // Overwrites the film inside the finished bundle, after the manifest was made from the
            // intact bytes. The place is found by the film's first 1024 bytes, so these must be
            // stored uncompressed; if they are not found, the index is -1 and CopyTo throws. The
            // replacement must be as long as the film, or it would spill over or leave a
            // remainder.
            var at = bytes.AsSpan().IndexOf(film.AsSpan(0, 1024));
            stored.CopyTo(bytes, at);
        }
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
