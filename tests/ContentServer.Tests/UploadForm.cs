/*
 * Builds the multipart form for an upload, with parameters for the file, its name, the action and
 * whether the total length is announced.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Trailbook.ContentServer.Tests;

/// <summary>The voice-message form as the app sends it.</summary>
internal static class UploadForm
{
    public const string Path = "uploadaudio.php";

    public static MultipartFormDataContent Create(byte[] file, string fileName, bool chunked = false, string action = "audio")
    {
        HttpContent filePart = chunked ? new ChunkedContent(file) : new ByteArrayContent(file);
        filePart.Headers.ContentType = new MediaTypeHeaderValue("audio/wav");
        // Two parts share the name "file": a plain text field and the upload itself, which is told
        // apart by its file name.
        return new MultipartFormDataContent
        {
            { new StringContent(action), "action" },
            { new StringContent("file"), "file" },
            { filePart, "file", fileName },
        };
    }

    /// <summary>Content of unknown length, which makes the client send the form chunked.</summary>
    private sealed class ChunkedContent(byte[] bytes) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(bytes).AsTask();

        protected override bool TryComputeLength(out long length)
        {
            // Returning false marks the length as unknown. One such part is enough to leave the
            // whole form without a Content-Length.
            length = 0;
            return false;
        }
    }
}
