namespace Trailbook.ContentServer.Faults;

/// <summary>What a request for a faulted path said of itself: its Cache-Control, User-Agent and If-None-Match ("" where absent).</summary>
public sealed record SeenRequest(string CacheControl, string UserAgent, string IfNoneMatch = "");
