/*
 * Gathers parts through chained add calls, then ToContent builds new multipart content from them
 * on each call. A part without a file name is a plain field.
 */
using System.Net.Http.Headers;

namespace Trailbook.Engine.Web;

/// <summary>The fields and files of a multipart form POST, in the order they are added.</summary>
public sealed class WebForm
{
    private readonly List<Part> _parts = new();

    public WebForm AddField(string name, string value)
    {
        _parts.Add(new Part(name, System.Text.Encoding.UTF8.GetBytes(value), null, null));
        return this;
    }

    public WebForm AddBinaryData(string name, byte[] data, string fileName, string mimeType = "application/octet-stream")
    {
        // Copied, so later changes to the caller's array do not reach the form.
        _parts.Add(new Part(name, data.ToArray(), fileName, mimeType));
        return this;
    }

    internal MultipartFormDataContent ToContent()
    {
        var content = new MultipartFormDataContent();
        foreach (var part in _parts)
        {
            var body = new ByteArrayContent(part.Data);
            if (part.FileName is null)
            {
                content.Add(body, part.Name);
                continue;
            }
            // A malformed MIME type throws FormatException here, not when the part is added.
            body.Headers.ContentType = MediaTypeHeaderValue.Parse(part.MimeType!);
            content.Add(body, part.Name, part.FileName);
        }
        return content;
    }

    private sealed record Part(string Name, byte[] Data, string? FileName, string? MimeType);
}
