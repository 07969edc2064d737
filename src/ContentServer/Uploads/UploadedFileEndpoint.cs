namespace Trailbook.ContentServer.Uploads;

/// <summary>Serves stored uploads back, at "/uploads/name" and, for the app's follow-up request, at any path whose
/// last segment names one (the app appends its local file path to the sharing base URL).</summary>
internal sealed class UploadedFileEndpoint(UploadStore store)
{
    private static readonly string[] ReadMethods = [HttpMethods.Get, HttpMethods.Head];

    public void Map(WebApplication app)
    {
        app.MapMethods("/uploads/{name}", ReadMethods, (string name) => Serve(name));
        app.MapMethods("{**path}", ReadMethods, (HttpContext context) => Serve(RequestPath.LastSegment(context.Request.Path.Value ?? "")));
    }

    private IResult Serve(string segment)
    {
        var path = store.Find(segment);
        return path is null
            ? Results.NotFound()
            : Results.File(path, "audio/wav", lastModified: File.GetLastWriteTimeUtc(path), enableRangeProcessing: true);
    }
}
