/*
 * Follows a recorded message from the uploader to a server and checks what arrives and what the
 * visitor sees. The Rig method builds a scene whose uploader, toast and sent text are wired up
 * before the first frame. Tests then record a message, call StartUpload and run the host until the
 * answer shows in the toast, log or folder. Two tests use a temporary content server with a fault
 * plan, and two use a bare TCP listener to see whether a connection comes and what bytes it
 * carries.
 */
using System.Net;
using System.Numerics;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Trailbook.AppFrame;
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Storage;
using Trailbook.TestSupport;
using Trailbook.Voice;

namespace Trailbook.Tests.Voice;

[Collection(nameof(AppStaticsCollection))]
public sealed partial class UploadTests
{
    /// <summary>
    /// The code "visitor 7" appears with its space turned into an underscore, followed by eight and
    /// six digits and six hex digits that keep names apart.
    /// </summary>
    [GeneratedRegex(@"^visitor_7_\d{8}-\d{6}_[0-9a-f]{6}\.wav$")]
    private static partial Regex UniqueName();

    /// <summary>
    /// Owns the rig, so disposing the scene ends the host along with the uploader, toast and text
    /// that live in it.
    /// </summary>
    private sealed record Scene(VoiceRig Rig, UploadtoServerAudio Uploader, ShowToast Toast, SceneObject SentText) : IDisposable
    {
        public void Dispose() => Rig.Dispose();
    }

    private static Scene Rig(string sharingUrl)
    {
        var config = new AppConfig();
        config[SettingNames.SharingUrl] = sharingUrl;
        UploadtoServerAudio? uploader = null;
        ShowToast? toast = null;
        SceneObject? sentText = null;
        // The callback runs inside the rig's constructor, so the three locals are set by the time
        // the scene is returned and the null-forgiving marks there hold.
        var rig = new VoiceRig(config: config, beforeStart: r =>
        {
            var panels = r.Host.CreateObject("Panels").AddComponent<MoveUpDown>();
            sentText = panels.msgSentText = r.Host.CreateObject("SentText");
            sentText.Transform.LocalPosition = new Vector3(0, -50, 0);
            var o = r.Host.CreateObject("Upload");
            toast = o.AddComponent<ShowToast>();
            uploader = o.AddComponent<UploadtoServerAudio>();
            uploader.toastFinishUpload = toast;
            uploader.codeInput = "visitor 7";
        });
        return new Scene(rig, uploader!, toast!, sentText!);
    }

    [Fact]
    public async Task The_message_saved_last_reaches_the_server_byte_for_byte_under_a_unique_name_and_the_sent_text_slides_in()
    {
        var faults = new FaultPlan();
        await using var server = await TempContentServer.StartAsync(faults: faults);
        using var scene = Rig(server.BaseUrl);
        var (rig, uploader, toast) = (scene.Rig, scene.Uploader, scene.Toast);
        // Fifteen steps are 1.5 s, above the one-second minimum; a shorter recording would leave
        // no file to upload.
        rig.Record(2, 15);
        uploader.StartUpload();
        await rig.Host.WaitUntilAsync("the upload to finish", () => toast.Text == "Finish Upload", TimeSpan.FromSeconds(20));
        var stored = Assert.Single(Directory.GetFiles(server.UploadFolder));
        Assert.Matches(UniqueName(), Path.GetFileName(stored));
        Assert.Equal(uploader.LastUploadName, Path.GetFileName(stored));
        Assert.Equal(File.ReadAllBytes(rig.FileOf(2)), File.ReadAllBytes(stored));
        Assert.True(rig.Host.World.Find("ToastText") is { ActiveInHierarchy: true });
        Assert.True(rig.Host.Logged("Finished Uploading audio"));
        // The plan also counts requests by path, which shows when the client asks for its uploaded
        // file.
        var followUp = faults.For("/uploads/" + Path.GetFileName(stored));

        rig.Host.StepSeconds(1.1f);
        Assert.Equal(new Vector3(0, 50, 0), scene.SentText.Transform.LocalPosition);
        // At 4.6 s after the upload finished the follow-up request must not have gone out yet. It
        // comes later, and the text has slid back to y -50 within 1.5 s of it.
        rig.Host.StepSeconds(3.5f);
        Assert.Equal(0, followUp.Requests);
        await rig.Host.WaitUntilAsync("the follow-up request", () => followUp.Requests == 1, TimeSpan.FromSeconds(20));
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(new Vector3(0, -50, 0), scene.SentText.Transform.LocalPosition);

        // Sends the same saved message again. Two files on the server show that the second upload
        // got a name of its own instead of replacing the first.
        uploader.StartUpload();
        await rig.Host.WaitUntilAsync("two uploaded files", () => Directory.GetFiles(server.UploadFolder).Length == 2, TimeSpan.FromSeconds(20));
        Assert.DoesNotContain(rig.Host.Log, e => e.Message.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_upload_is_logged_as_an_error_shows_upload_failed_and_asks_nothing_more()
    {
        var faults = new FaultPlan();
        // Set before the server starts, so the first post to the upload endpoint is the one
        // refused.
        faults.For("/" + UploadtoServerAudio.Endpoint).FailFirst(1);
        await using var server = await TempContentServer.StartAsync(faults: faults);
        using var scene = Rig(server.BaseUrl);
        var (rig, uploader, toast) = (scene.Rig, scene.Uploader, scene.Toast);
        rig.Record(2, 15);
        uploader.StartUpload();
        await rig.Host.WaitUntilAsync("the upload to be answered", () => rig.Host.Logged("after yield w"), TimeSpan.FromSeconds(20));
        var followUp = faults.For("/uploads/" + uploader.LastUploadName);

        const string refusal = "HTTP/1.1 500 Internal Server Error";
        var lines = rig.Host.Log.Select(e => e.Message).ToList();
        var answer = lines.IndexOf("after yield w");
        // Takes the last status line logged before the answer marker, so earlier HTTP lines from
        // other requests do not matter. The error has to be the very next entry after the marker.
        Assert.Equal(refusal, lines[..answer].Last(l => l.StartsWith("HTTP", StringComparison.Ordinal)));
        Assert.Equal("error " + refusal, lines[answer + 1]);
        Assert.Equal("Upload failed", toast.Text);
        // Runs past the 4.6 s at which an accepted upload is still waiting to send its follow-up,
        // so a request wrongly started here would have time to show.
        rig.Host.StepSeconds(6.5f);
        Assert.Empty(Directory.GetFiles(server.UploadFolder));
        Assert.Equal(0, followUp.Requests);
        Assert.Equal(new Vector3(0, -50, 0), scene.SentText.Transform.LocalPosition);
        Assert.False(rig.Host.Logged("Finished Uploading audio"));
    }

    [Fact]
    public async Task Without_a_saved_message_nothing_is_sent_and_the_visitor_is_told()
    {
        // Port 0 lets the system pick a free port, which is then read back for the sharing
        // address.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var scene = Rig($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        scene.Uploader.StartUpload();
        scene.Rig.Host.Step(3);
        Assert.Equal("Record a message first", scene.Toast.Text);
        // Pending would be true if a connection were waiting, so false means the uploader did not
        // even connect.
        Assert.False(listener.Pending());
        await Task.CompletedTask;
    }

    [Fact]
    public async Task The_form_sends_the_action_the_file_field_and_the_wav_part_in_that_order()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The base address has a path of its own; the request line must keep /share/ in front of
        // the endpoint name.
        using var scene = Rig($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/share/");
        var (rig, uploader) = (scene.Rig, scene.Uploader);
        rig.Record(1, 12);
        uploader.StartUpload();
        var accept = listener.AcceptTcpClientAsync();
        await rig.Host.WaitUntilAsync("the server to take the connection", () => accept.IsCompleted, TimeSpan.FromSeconds(10));
        using var client = await accept;
        var request = await ReadRequest(client.GetStream());
        Assert.StartsWith("POST /share/uploadaudio.php ", request, StringComparison.Ordinal);
        // Collects the rest of each part's disposition line in the order sent. Two parts are named
        // file: a plain field, then the one that carries the wav and its file name.
        var parts = Regex.Matches(request, "Content-Disposition: form-data; ([^\r\n]*)").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(3, parts.Length);
        Assert.Equal("name=action", parts[0]);
        Assert.Equal("name=file", parts[1]);
        Assert.StartsWith("name=file; filename=visitor_7_", parts[2], StringComparison.Ordinal);
        Assert.Contains("Content-Type: audio/wav", request, StringComparison.Ordinal);
        // A part's value follows a blank line, so this ties the text audio to the action field and
        // not to some other place in the request.
        Assert.Matches("name=action\r\n\r\naudio\r\n", request);
        // Gives the client a complete, empty answer so that its request can end before the
        // connection is closed.
        await client.GetStream().WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
    }

    /// <summary>
    /// Reads one whole request, however many pieces it arrives in, by adding to a buffer and
    /// checking after each read whether the body is complete.
    /// </summary>
    private static async Task<string> ReadRequest(NetworkStream stream)
    {
        var received = new MemoryStream();
        var buffer = new byte[65536];
        while (true)
        {
            var n = await stream.ReadAsync(buffer);
            received.Write(buffer, 0, n);
            // Latin-1 maps each byte to exactly one character, so positions in the text are also
            // byte offsets, even inside the wav data.
            var text = Encoding.Latin1.GetString(received.ToArray());
            var head = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            // Stops when the peer closes (n is 0) or when the headers, their 4-byte end mark and
            // the announced body are all in. With headers ending at 200 and a length of 1000, that
            // takes 1204 bytes. Without a Content-Length it reads until the connection closes.
            if (n == 0 || (head > 0 && Regex.Match(text, "Content-Length: (\\d+)") is { Success: true } length && received.Length >= head + 4 + int.Parse(length.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)))
            {
                return text;
            }
        }
    }
}
