/*
 * Posts an audio upload to a content server whose upload folder lies on a disk too small for it,
 * then a malformed form, and checks that the server tells the two failures apart: 507 for its own
 * lack of space, 400 for the sender's mistake.
 */
using System.Net;
using Trailbook.TestSupport;

namespace Trailbook.Tests.Content;

/// <summary>The content server's upload folder on a disk too small for the message: the server's problem, said as such.</summary>
public sealed class FullDiskUploadTests
{
    [RootFact]
    public async Task An_upload_onto_a_full_disk_answers_507_in_plain_text_and_keeps_no_part_while_a_malformed_form_stays_400()
    {
        using var disk = SmallDisk.Mount(2);
        await using var server = await TempContentServer.StartAsync(uploadFolder: disk.Folder);
        using var client = new HttpClient();
        var wave = TestSounds.SilentWav(8000, 3 << 20);
        using var form = new MultipartFormDataContent { { new StringContent("audio"), "action" }, { new ByteArrayContent(wave), "file", "message.wav" } };
        // The boundary matches the header, but the body breaks off inside the value "audio" and
        // has no closing boundary, so the form itself is what fails.
        using var malformed = new StringContent("--x\r\nContent-Disposition: form-data; name=\"action\"\r\n\r\naud", System.Text.Encoding.ASCII, "multipart/form-data");
        malformed.Headers.ContentType!.Parameters.Add(new System.Net.Http.Headers.NameValueHeaderValue("boundary", "x"));

        using var full = await client.PostAsync(server.Url("/uploadaudio.php"), form);
        using var broken = await client.PostAsync(server.Url("/uploadaudio.php"), malformed);

        Assert.Equal(HttpStatusCode.InsufficientStorage, full.StatusCode);
        Assert.Equal("text/plain", full.Content.Headers.ContentType?.MediaType);
        Assert.StartsWith("upload could not be stored: ", await full.Content.ReadAsStringAsync());
        // The part written before the disk filled up must have been deleted again.
        Assert.Empty(Directory.GetFiles(disk.Folder));
        Assert.Equal(HttpStatusCode.BadRequest, broken.StatusCode);
    }
}
