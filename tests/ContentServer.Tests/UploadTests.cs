using System.Net;

namespace Trailbook.ContentServer.Tests;

public sealed class UploadTests : IAsyncLifetime
{
    private const long MaxUploadBytes = 16 * 1024;

    private static readonly string[] ContentFiles =
        ["content/data/Ostrel.xml", "content/data/android_Ostrel.data", "content/data/data.xml", "secret.txt", "secret.wav"];

    private ServerScope _server = null!;

    public async Task InitializeAsync() => _server = await ServerScope.StartAsync(maxUploadBytes: MaxUploadBytes);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Stores_a_wav_and_serves_it_back_at_the_follow_up_path_and_under_uploads()
    {
        var wav = TestWave.Pcm(1000);

        using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), UploadForm.Create(wav, "msg_0_1_fixed.wav"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(wav, await File.ReadAllBytesAsync(Path.Combine(_server.UploadFolder, "msg_0_1_fixed.wav")));
        Assert.Contains(_server.Logs.Lines, line => line.Contains("msg_0_1_fixed.wav", StringComparison.Ordinal));
        foreach (var path in new[] { "/root/.local/share/Trailbook/Recordings/msg_0_1_fixed.wav", "/uploads/msg_0_1_fixed.wav" })
        {
            using var served = await _server.Client.GetAsync(_server.AppUrl(path));
            Assert.Equal(HttpStatusCode.OK, served.StatusCode);
            Assert.Equal("audio/wav", served.Content.Headers.ContentType?.MediaType);
            Assert.Equal(wav, await served.Content.ReadAsByteArrayAsync());
        }
    }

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
        var expected = storedName is null ? ContentFiles : [.. ContentFiles, "uploads/" + storedName];
        Assert.Equal(expected.Order(StringComparer.Ordinal), _server.AllFiles());
        Assert.Equal(ServerScope.Secret, await File.ReadAllTextAsync(Path.Combine(_server.Root, "secret.wav")));
    }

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

        Assert.True(expected == response.StatusCode, kind);
        Assert.Equal(expected == HttpStatusCode.OK ? ["m.wav"] : [], Directory.GetFiles(_server.UploadFolder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Refuses_oversized_uploads_with_or_without_a_content_length(bool chunked)
    {
        var form = UploadForm.Create(TestWave.Pcm((int)MaxUploadBytes), "big.wav", chunked);

        using var response = await _server.Client.PostAsync(_server.Url(UploadForm.Path), form);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Empty(Directory.GetFiles(_server.UploadFolder));
    }

    [Fact]
    public async Task Refuses_requests_that_are_not_the_upload_form()
    {
        using var wrongAction = await _server.Client.PostAsync(_server.Url(UploadForm.Path), UploadForm.Create(TestWave.Pcm(10), "m.wav", action: "image"));
        using var bareBody = await _server.Client.PostAsync(_server.Url(UploadForm.Path), new ByteArrayContent(TestWave.Pcm(10)));

        Assert.Equal(HttpStatusCode.BadRequest, wrongAction.StatusCode);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, bareBody.StatusCode);
        Assert.Empty(Directory.GetFiles(_server.UploadFolder));
    }
}
