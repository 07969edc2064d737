namespace Trailbook.ContentServer.Faults;

/// <summary>A body of <paramref name="Length"/> zero bytes made while it is sent; the length is announced or the body is chunked.</summary>
internal sealed record GeneratedBody(long Length, bool Announced);
