/*
 * Holds the fixed bytes and content type sent instead of a file.
 */
namespace Trailbook.ContentServer.Faults;

internal sealed record ReplacementBody(byte[] Content, string ContentType);
