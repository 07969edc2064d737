using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Trailbook.AppFrame;
using Trailbook.Engine.Storage;
using Trailbook.TestSupport;
using Trailbook.Voice;

namespace Trailbook.Tests.Voice;

[Collection(nameof(AppStaticsCollection))]
public sealed partial class UploadTests
{
    [GeneratedRegex(@"^visitor_7_\d{8}-\d{6}_[0-9a-f]{6}\.wav$")]
    private static partial Regex UniqueName();

    private static (VoiceRig Rig, UploadtoServerAudio Uploader, ShowToast Toast) Rig(string sharingUrl)
    {
        var config = new AppConfig();
        config[SettingNames.SharingUrl] = sharingUrl;
        UploadtoServerAudio? uploader = null;
        ShowToast? toast = null;
        var rig = new VoiceRig(config: config, beforeStart: r =>
        {
            var o = r.Host.CreateObject("Upload");
            toast = o.AddComponent<ShowToast>();
            uploader = o.AddComponent<UploadtoServerAudio>();
            uploader.toastFinishUpload = toast;
            uploader.codeInput = "visitor 7";
        });
        return (rig, uploader!, toast!);
    }

    [Fact]
    public async Task The_message_saved_last_reaches_the_server_byte_for_byte_under_a_unique_name()
    {
        await using var server = await TempContentServer.StartAsync();
        var (rig, uploader, toast) = Rig(server.BaseUrl);
        using (rig)
        {
            rig.Record(2, 15);
            uploader.StartUpload();
            await rig.Host.WaitUntilAsync("the upload to finish", () => toast.Text == "Finish Upload", TimeSpan.FromSeconds(20));
            var stored = Assert.Single(Directory.GetFiles(server.UploadFolder));
            Assert.Matches(UniqueName(), Path.GetFileName(stored));
            Assert.Equal(File.ReadAllBytes(rig.FileOf(2)), File.ReadAllBytes(stored));
            Assert.True(rig.Host.World.Find("ToastText") is { ActiveInHierarchy: true });

            uploader.StartUpload();
            await rig.Host.WaitUntilAsync("two uploaded files", () => Directory.GetFiles(server.UploadFolder).Length == 2, TimeSpan.FromSeconds(20));
            rig.Host.StepSeconds(5.5f);
            await rig.Host.WaitUntilAsync("both uploads to be answered", () => rig.Host.Log.Count(e => e.Message == "after yield w") == 2, TimeSpan.FromSeconds(20));
            rig.Host.StepSeconds(0.5f);
            Assert.DoesNotContain(rig.Host.Log, e => e.Message.StartsWith("error", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Without_a_saved_message_nothing_is_sent_and_the_visitor_is_told()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var (rig, uploader, toast) = Rig($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        using (rig)
        {
            uploader.StartUpload();
            rig.Host.Step(3);
            Assert.Equal("Record a message first", toast.Text);
            Assert.False(listener.Pending());
            await Task.CompletedTask;
        }
    }

    [Fact]
    public async Task The_form_sends_the_action_the_file_field_and_the_wav_part_in_that_order()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var (rig, uploader, _) = Rig($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/share/");
        using (rig)
        {
            rig.Record(1, 12);
            uploader.StartUpload();
            var accept = listener.AcceptTcpClientAsync();
            await rig.Host.WaitUntilAsync("the server to take the connection", () => accept.IsCompleted, TimeSpan.FromSeconds(10));
            using var client = await accept;
            var request = await ReadRequest(client.GetStream());
            Assert.StartsWith("POST /share/uploadaudio.php ", request, StringComparison.Ordinal);
            var parts = Regex.Matches(request, "Content-Disposition: form-data; ([^\r\n]*)").Select(m => m.Groups[1].Value).ToArray();
            Assert.Equal(3, parts.Length);
            Assert.Equal("name=action", parts[0]);
            Assert.Equal("name=file", parts[1]);
            Assert.StartsWith("name=file; filename=visitor_7_", parts[2], StringComparison.Ordinal);
            Assert.Contains("Content-Type: audio/wav", request, StringComparison.Ordinal);
            Assert.Matches("name=action\r\n\r\naudio\r\n", request);
            await client.GetStream().WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
        }
    }

    private static async Task<string> ReadRequest(NetworkStream stream)
    {
        var received = new MemoryStream();
        var buffer = new byte[65536];
        while (true)
        {
            var n = await stream.ReadAsync(buffer);
            received.Write(buffer, 0, n);
            var text = Encoding.Latin1.GetString(received.ToArray());
            var head = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (n == 0 || (head > 0 && Regex.Match(text, "Content-Length: (\\d+)") is { Success: true } length && received.Length >= head + 4 + int.Parse(length.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)))
            {
                return text;
            }
        }
    }
}
