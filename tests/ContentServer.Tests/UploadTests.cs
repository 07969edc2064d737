/*
 * Posts voice-message forms to a running server and checks both the status it answers and the
 * files it leaves on disk. UploadForm builds the requests and TestWave the WAV bytes; every test
 * case starts its own ServerScope with a small size limit. The cases cover names, file headers,
 * size, concurrency and damaged forms, and a refused upload must leave no file behind.
 */
using System.Net;

namespace Trailbook.ContentServer.Tests;

public sealed class UploadTests : IAsyncLifetime
{
    /// <summary>
    /// 16 × 1024 = 16384 bytes, low enough for a test to exceed with a small body.
    /// </summary>
    private const long MaxUploadBytes = 16 * 1024;

    /// <summary>
    /// The files under the scope's root before any upload, relative to it. A file added to the
    /// scope's content has to be added here too, or the name test fails.
    /// </summary>
    private static readonly string[] ContentFiles =
        ["content/data/Ostrel.xml", "content/data/android_Ostrel.data", "content/data/data.xml", "secret.txt", "secret.wav"];

    private ServerScope _server = null!;

    public async Task InitializeAsync() => _server = await ServerScope.StartAsync(maxUploadBytes: MaxUploadBytes);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Stores_a_wav_and_serves_it_back_under_uploads_only_and_for_no_cache_to_keep()
    {
        var wav = TestWave.Pcm(1000);

        using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), UploadForm.Create(wav, "msg_0_1_fixed.wav"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(wav, await File.ReadAllBytesAsync(Path.Combine(_server.UploadFolder, "msg_0_1_fixed.wav")));
        Assert.Contains(_server.Logs.Lines, line => line.Contains("msg_0_1_fixed.wav", StringComparison.Ordinal));
        using var served = await _server.Client.GetAsync(_server.Url("/uploads/msg_0_1_fixed.wav"));
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal("audio/wav", served.Content.Headers.ContentType?.MediaType);
        Assert.Equal("private, no-store", served.Headers.NonValidated["Cache-Control"].ToString());
        Assert.Equal(wav, await served.Content.ReadAsByteArrayAsync());
        // The same name must not be found at other addresses, so /uploads stays the one way to the
        // file among those tried.
        foreach (var elsewhere in new[] { "/root/.local/share/Trailbook/Recordings/msg_0_1_fixed.wav", "/data/msg_0_1_fixed.wav" })
        {
            using var refused = await _server.Client.GetAsync(_server.Url(elsewhere));
            Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        }
    }

    /// <summary>
    /// A null name means the upload is refused. Folders are cut at either kind of slash and odd
    /// characters become "_", so "my message;rm -rf.WAV" turns into "my_message_rm_-rf.WAV" with
    /// its extension's case kept. Names that then start with a dot, or do not end in .wav, are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("../../evil.wav", "evil.wav")]
    [InlineData("/etc/cron.d/job.wav", "job.wav")]
    [InlineData("..\\..\\windows.wav", "windows.wav")]
    [InlineData("my message;rm -rf.WAV", "my_message_rm_-rf.WAV")]
    [InlineData("../../secret.wav", "secret.wav")]
    [InlineData("..", null)]
    [InlineData(".wav", null)]
    [InlineData("../.hidden.wav", null)]
    [InlineData("notes.txt", null)]
    [InlineData("../../data.xml", null)]
    public async Task Stores_only_a_sanitised_name_inside_the_upload_folder(string sentName, string? storedName)
    {
        using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), UploadForm.Create(TestWave.Pcm(10), sentName));

        Assert.Equal(storedName is null ? HttpStatusCode.BadRequest : HttpStatusCode.OK, response.StatusCode);
        // Compares the whole tree and not just the upload folder, so a file written elsewhere
        // below the root shows up as well.
        var expected = storedName is null ? ContentFiles : [.. ContentFiles, "uploads/" + storedName];
        Assert.Equal(expected.Order(StringComparer.Ordinal), _server.AllFiles());
        // The row "../../secret.wav" aims at this existing file, which must keep its content while
        // the upload lands in the upload folder.
        Assert.Equal(ServerScope.Secret, await File.ReadAllTextAsync(Path.Combine(_server.Root, "secret.wav")));
    }

    /// <summary>
    /// Only the first row is acceptable: its fmt chunk comes after a LIST chunk of 33 bytes, an odd
    /// length, which RIFF pads to even. In the last row, 12 bytes of RIFF header and 8 of chunk
    /// header leave 10 of the 16 fmt bytes before the cut at 30.
    /// </summary>
    public static TheoryData<string, byte[], HttpStatusCode> Bodies => new()
    {
        { "wav with a chunk before fmt", TestWave.Riff(TestWave.Chunk("LIST", new byte[33]), TestWave.FormatChunk(16), TestWave.Chunk("data", new byte[8])), HttpStatusCode.OK },
        { "text", "hello, not audio"u8.ToArray(), HttpStatusCode.UnsupportedMediaType },
        { "empty file part", [], HttpStatusCode.UnsupportedMediaType },
        { "riff of another kind", [.. "RIFF\0\0\0\0AVI "u8, .. TestWave.FormatChunk(16)], HttpStatusCode.UnsupportedMediaType },
        { "wave without fmt", TestWave.Riff(TestWave.Chunk("data", new byte[8])), HttpStatusCode.UnsupportedMediaType },
        { "fmt too short", TestWave.Riff(TestWave.FormatChunk(8), TestWave.Chunk("data", new byte[8])), HttpStatusCode.UnsupportedMediaType },
        { "fmt past the end", TestWave.Riff(TestWave.FormatChunk(16))[..30], HttpStatusCode.UnsupportedMediaType },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Accepts_only_wav_files_by_their_header(string kind, byte[] body, HttpStatusCode expected)
    {
        using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), UploadForm.Create(body, "m.wav"));

        // Assert.True is used for its message, which names the failing kind of body.
        Assert.True(expected == response.StatusCode, kind);
        Assert.Equal(expected == HttpStatusCode.OK ? ["m.wav"] : [], Directory.GetFiles(_server.UploadFolder).Select(Path.GetFileName));
    }

    /// <summary>Sent in pieces, the refusal comes while the client still sends: it must read the answer, not a broken connection.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public async Task Refuses_oversized_uploads_with_or_without_a_content_length(bool chunked, bool trickled)
    {
        // The count given to Pcm already equals the limit, so the WAV header and the form's own
        // text take the request past it. The rows cross a known or unknown length with a body sent
        // whole or in pieces, since without a Content-Length the server can find the excess only
        // while reading.
        var form = UploadForm.Create(TestWave.Pcm((int)MaxUploadBytes), "big.wav", chunked, trickled: trickled);

        using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), form);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Empty(Directory.GetFiles(_server.UploadFolder));
    }

    [Fact]
    public async Task A_thousand_concurrent_uploads_under_ten_names_are_all_kept_each_as_sent_under_the_name_returned()
    {
        // i % 10 sends 100 different bodies under each name: uploads 3, 13 and 23 are all
        // "msg_3.wav".
        var sent = Enumerable.Range(0, 1000).Select(i => (Name: $"msg_{i % 10}.wav", Body: Numbered(i))).ToArray();
        // Lets at most 64 uploads run at once; the release stands in a finally so that a failed
        // one does not hold up those waiting.
        using var gate = new SemaphoreSlim(64);

        var stored = await Task.WhenAll(sent.Select(async upload =>
        {
            await gate.WaitAsync();
            try
            {
                using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), UploadForm.Create(upload.Body, upload.Name));
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                // The answer is "OK " followed by the stored name, which can differ from the one
                // sent when that is taken.
                return (await response.Content.ReadAsStringAsync()).Trim()["OK ".Length..];
            }
            finally
            {
                gate.Release();
            }
        }));

        // A thousand distinct names and a thousand files together show that no upload replaced
        // another.
        Assert.Equal(1000, stored.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(1000, Directory.GetFiles(_server.UploadFolder).Length);
        // Task.WhenAll returns its results in the order of its tasks, whichever ends first, so Zip
        // pairs each upload with its own stored name.
        foreach (var (upload, name) in sent.Zip(stored))
        {
            Assert.Equal(upload.Body, await File.ReadAllBytesAsync(Path.Combine(_server.UploadFolder, name)));
        }
    }

    [Fact]
    public async Task Names_that_differ_only_outside_ascii_are_kept_apart()
    {
        // If each unusual character simply became "_", "Grüße.wav", "Grü_e.wav" and "Gr??e.wav"
        // would all end as "Gr__e.wav". Four files at the end show that they did not collide.
        var names = new[] { "Grüße.wav", "Grüsse.wav", "Grü_e.wav", "Gr??e.wav" };

        foreach (var (name, i) in names.Select((n, i) => (n, i)))
        {
            using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), UploadForm.Create(Numbered(i), name));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        Assert.Equal(names.Length, Directory.GetFiles(_server.UploadFolder).Length);
    }

    /// <summary>
    /// With the boundary "b", a part opens at "--b" and the form closes at "--b--". The first body
    /// never closes, the second stops within a part's headers, and the third holds no boundary.
    /// </summary>
    public static TheoryData<string, string> MalformedForms => new()
    {
        { "no closing boundary", "--b\r\nContent-Disposition: form-data; name=\"action\"\r\n\r\naudio\r\n--b\r\nContent-Disposition: form-data; name=\"file\"; filename=\"m.wav\"\r\n\r\nRIFF" },
        { "headers without end", "--b\r\nContent-Disposition: form-data; name=\"action\"" },
        { "no boundary at all", "just some bytes" },
    };

    [Theory]
    [MemberData(nameof(MalformedForms))]
    public async Task A_malformed_multipart_body_is_a_bad_request(string damage, string body)
    {
        // Written as raw bytes because MultipartFormDataContent would produce a well-formed body.
        var content = new ByteArrayContent(System.Text.Encoding.ASCII.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=b");

        using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), content);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{damage}: {response.StatusCode}");
        Assert.Empty(Directory.GetFiles(_server.UploadFolder));
    }

    [Fact]
    public async Task Refuses_requests_that_are_not_the_upload_form()
    {
        // A proper form with the wrong action is a bad request (400), while a body that is no form
        // at all is an unsupported media type (415).
        using var wrongAction = await _server.Client.PostAsync(_server.Url(UploadForm.Path), UploadForm.Create(TestWave.Pcm(10), "m.wav", action: "image"));
        using var bareBody = await _server.Client.PostAsync(_server.Url(UploadForm.Path), new ByteArrayContent(TestWave.Pcm(10)));

        Assert.Equal(HttpStatusCode.BadRequest, wrongAction.StatusCode);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, bareBody.StatusCode);
        Assert.Empty(Directory.GetFiles(_server.UploadFolder));
    }

    /// <summary>A WAV whose samples carry <paramref name="i"/>, so that every upload is told apart by its content.</summary>
    private static byte[] Numbered(int i)
    {
        var wav = TestWave.Pcm(8);
        // Overwrites the last four bytes, which are sample data, so the header stays valid and any
        // two numbers give different files.
        BitConverter.GetBytes(i).CopyTo(wav, wav.Length - 4);
        return wav;
    }
}
