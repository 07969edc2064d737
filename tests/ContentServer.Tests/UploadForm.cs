using System.Net;
using System.Net.Http.Headers;

namespace Trailbook.ContentServer.Tests;

/// <summary>The voice-message form as the app sends it.</summary>
internal static class UploadForm
{
    public const string Path = "uploadaudio.php";

    /// <param name="trickled">the file is sent in small pieces with pauses between them, as over a slow phone network</param>
    public static MultipartFormDataContent Create(byte[] file, string fileName, bool chunked = false, string action = "audio", bool trickled = false)
    {
        HttpContent filePart = chunked || trickled ? new StreamedContent(file, chunked, trickled) : new ByteArrayContent(file);
        filePart.Headers.ContentType = new MediaTypeHeaderValue("audio/wav");
        return new MultipartFormDataContent
        {
            { new StringContent(action), "action" },
            { new StringContent("file"), "file" },
            { filePart, "file", fileName },
        };
    }

    /// <summary>Content of unknown length, which makes the client send the form chunked, or sent piece by piece.</summary>
    private sealed class StreamedContent(byte[] bytes, bool chunked, bool trickled) : HttpContent
    {
        private const int Piece = 1024;

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            if (!trickled)
            {
                await stream.WriteAsync(bytes);
                return;
            }

            for (var at = 0; at < bytes.Length; at += Piece)
            {
                await stream.WriteAsync(bytes.AsMemory(at, Math.Min(Piece, bytes.Length - at)));
                await stream.FlushAsync();
                await Task.Delay(20);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = bytes.Length;
            return !chunked;
        }
    }
}
