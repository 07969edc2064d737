/*
 * Sends an already serialised body and reports each slice to a callback, from which WebRequest
 * adds up its upload progress. The constructor copies the headers, so the original content can be
 * disposed right after it. The body array is kept by reference and must not change until it is
 * sent.
 */
namespace Trailbook.Engine.Web;

/// <summary>A request body sent in slices, counting what has gone out so the upload progress can be polled.</summary>
internal sealed class UploadContent : HttpContent
{
    private const int SliceBytes = 64 * 1024;

    private readonly byte[] _body;
    private readonly Action<int> _sent;

    public UploadContent(byte[] body, HttpContent original, Action<int> sent)
    {
        _body = body;
        _sent = sent;
        foreach (var header in original.Headers)
        {
            Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        Headers.ContentLength = body.Length;
    }

    protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context, CancellationToken cancellationToken)
    {
        for (var offset = 0; offset < _body.Length; offset += SliceBytes)
        {
            // The last slice may be shorter: 150,000 bytes go out as 65,536, 65,536 and 18,928.
            var count = Math.Min(SliceBytes, _body.Length - offset);
            await stream.WriteAsync(_body.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            _sent(count);
        }
    }

    protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override bool TryComputeLength(out long length)
    {
        length = _body.Length;
        return true;
    }
}
