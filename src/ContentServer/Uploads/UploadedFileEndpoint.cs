namespace Trailbook.ContentServer.Uploads;

/// <summary>Serves stored uploads back at "/uploads/name" only, each a visitor's own message: no cache may keep one.</summary>
internal sealed class UploadedFileEndpoint(UploadStore store)
{
    public const string Prefix = "/uploads/";

    private static readonly string[] ReadMethods = [HttpMethods.Get, HttpMethods.Head];

    public void Map(WebApplication app) =>
        app.MapMethods(Prefix + "{name}", ReadMethods, (HttpContext context, string name) => Serve(context, name));

    private IResult Serve(HttpContext context, string name)
    {
        context.Response.Headers[Microsoft.Net.Http.Headers.HeaderNames.CacheControl] = CachePolicy.Private;
        var path = store.Find(name);
        return path is null
            ? Results.NotFound()
            : Results.File(path, "audio/wav", lastModified: File.GetLastWriteTimeUtc(path), enableRangeProcessing: true);
    }
}
