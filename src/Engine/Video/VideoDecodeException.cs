namespace Trailbook.Engine.Video;

/// <summary>A video that cannot be opened or read any further.</summary>
public sealed class VideoDecodeException(string message, Exception? inner = null) : Exception(message, inner);
