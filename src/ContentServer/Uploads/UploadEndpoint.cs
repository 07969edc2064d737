/*
 * Takes one posted multipart form holding a WAV recording and answers in plain text with the
 * stored name or the reason for a refusal. HandleAsync raises the server's body limit, lets
 * ReceiveAsync judge the form, then drains the rest of the body before it returns the answer.
 * ReceiveAsync reads through a CappedBody and has the UploadStore write the file part to a temp
 * file. Complete commits that file only once the whole form has been read and checked; a refusal
 * leaves it uncommitted, to be deleted.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Trailbook.ContentServer.Uploads;

/// <summary>Receives the voice-message form: text field "action" = "audio" and one WAV file part.</summary>
internal sealed class UploadEndpoint(UploadStore store, long maxBytes, ILogger<UploadEndpoint> logger)
{
    public const string Path = "/uploadaudio.php";

    /// <summary>
    /// How far past the limit a refused form is still read away. A connection closed while the client is still
    /// sending makes it fail on the send (broken pipe, reset) before it reads the answer, so the visitor would see
    /// a network error instead of why the upload was refused.
    /// </summary>
    private const long DrainBytes = 1024 * 1024;

    public async Task<IResult> HandleAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        // The limit must be raised before the first read of the body, because the server makes
        // this feature read-only once reading has begun. With maxBytes at 5,000,000 the server
        // then allows 6,048,576 bytes.
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } serverLimit)
        {
            serverLimit.MaxRequestBodySize = maxBytes + DrainBytes;
        }

        var result = await ReceiveAsync(request, cancellationToken).ConfigureAwait(false);
        // The result writes nothing until it is returned and executed, so the drain still comes
        // ahead of the answer. It reads request.Body itself, since a CappedBody past its limit
        // would throw again.
        await DrainAsync(request.Body, cancellationToken).ConfigureAwait(false);
        return result;
    }

    private async Task<IResult> ReceiveAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        // A null ContentLength compares as false, so a form of unannounced length passes here and
        // is counted by CappedBody instead. Both count the whole form, boundaries and part headers
        // included.
        if (request.ContentLength > maxBytes)
        {
            return Refuse(StatusCodes.Status413PayloadTooLarge, $"upload larger than {maxBytes} bytes");
        }

        if (!TryGetBoundary(request.ContentType, out var boundary))
        {
            return Refuse(StatusCodes.Status415UnsupportedMediaType, "expected multipart/form-data");
        }

        var reader = new MultipartReader(boundary, new CappedBody(request.Body, maxBytes));
        string? action = null;
        PendingUpload? upload = null;
        try
        {
            while (await reader.ReadNextSectionAsync(cancellationToken).ConfigureAwait(false) is { } section)
            {
                if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition))
                {
                    continue;
                }

                if (disposition.IsFormDisposition())
                {
                    if (HeaderUtilities.RemoveQuotes(disposition.Name).Equals("action", StringComparison.Ordinal))
                    {
                        // A repeated action field overwrites the earlier value, so the last one
                        // counts.
                        action = await section.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
                    }

                    continue;
                }

                if (!disposition.IsFileDisposition())
                {
                    continue;
                }

                // Checked before receiving, so a second file is never written to disk.
                if (upload is not null)
                {
                    return Refuse(StatusCodes.Status400BadRequest, "more than one file part");
                }

                var rawName = FileNameOf(disposition);
                if (!UploadName.TrySanitise(rawName, out var name))
                {
                    return Refuse(StatusCodes.Status400BadRequest, $"unusable file name '{rawName}'");
                }

                // If this throws, upload stays null and the store has already removed its temp
                // file.
                upload = await store.ReceiveAsync(name, section.Body, cancellationToken).ConfigureAwait(false);
            }

            return Complete(action, upload);
        }
        catch (BadHttpRequestException e)
        {
            return Refuse(e.StatusCode, e.Message);
        }
        catch (InvalidDataException e)
        {
            return Refuse(StatusCodes.Status400BadRequest, e.Message);
        }
        catch (UploadStorageException e)
        {
            return Refuse(e.IsDiskFull ? StatusCodes.Status507InsufficientStorage : StatusCodes.Status500InternalServerError, "upload could not be stored: " + e.Message);
        }
        catch (IOException e)
        {
            // BadHttpRequestException and UploadStorageException are IOExceptions too, so their
            // cases must stand ahead of this one to keep their own status codes.
            return Refuse(StatusCodes.Status400BadRequest, "the form is malformed: " + e.Message);
        }
        finally
        {
            // Deletes the temp file on a refusal or cancellation; after a commit it does nothing.
            upload?.Dispose();
        }
    }

    /// <summary>Reads what is left of the body, up to the server's limit; past it the connection is closed after the answer.</summary>
    private static async Task DrainAsync(Stream body, CancellationToken cancellationToken)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            // The answer is already decided, so a broken connection or an exceeded limit merely
            // ends the drain, while a cancellation still propagates.
            while (await body.ReadAsync(buffer, cancellationToken).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (BadHttpRequestException)
        {
        }
        catch (IOException)
        {
        }
    }

    private IResult Complete(string? action, PendingUpload? upload)
    {
        if (action != "audio")
        {
            return Refuse(StatusCodes.Status400BadRequest, "expected the field action=audio");
        }

        if (upload is null)
        {
            return Refuse(StatusCodes.Status400BadRequest, "no file part");
        }

        // Has to run before Commit, which moves away the temp file that IsWave reads.
        if (!upload.IsWave())
        {
            return Refuse(StatusCodes.Status415UnsupportedMediaType, "the file is not a WAV file");
        }

        var stored = upload.Commit();
        logger.LogInformation("Stored upload {Name} ({Bytes} bytes)", stored, upload.Length);
        return Results.Text("OK " + stored + "\n");
    }

    private IResult Refuse(int statusCode, string reason)
    {
        logger.LogWarning("Upload refused ({Status}): {Reason}", statusCode, reason);
        return Results.Text(reason + "\n", statusCode: statusCode);
    }

    /// <summary>
    /// The extended filename* parameter wins when both are sent.
    /// </summary>
    private static string? FileNameOf(ContentDispositionHeaderValue disposition) =>
        disposition.FileNameStar.HasValue ? disposition.FileNameStar.Value : HeaderUtilities.RemoveQuotes(disposition.FileName).Value;

    private static bool TryGetBoundary(string? contentType, out string boundary)
    {
        boundary = "";
        if (!MediaTypeHeaderValue.TryParse(contentType, out var mediaType)
            || !mediaType.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        boundary = HeaderUtilities.RemoveQuotes(mediaType.Boundary).Value ?? "";
        // A missing boundary has become "" and fails here; 70 characters pass, 71 do not.
        return boundary.Length is > 0 and <= 70;
    }
}
