namespace Trailbook.ContentServer;

/// <summary>What the standalone server's command line asked for: the server, and whether the end of its standard input ends it.</summary>
internal sealed record ServerRun(ContentServerOptions Options, bool UntilInputCloses);
