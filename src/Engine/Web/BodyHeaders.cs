namespace Trailbook.Engine.Web;

/// <summary>What a response says of its body before it arrives: its length, the range it resumes at, the whole length, its strong entity tag.</summary>
internal readonly record struct BodyHeaders(long Length, long? RangeStart = null, long? RangeTotal = null, string? ETag = null);
