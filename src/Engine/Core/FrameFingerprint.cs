namespace Trailbook.Engine.Core;

/// <summary>
/// A hash of everything one frame drew (cameras, renderers, 2D paint calls): two frames with the same fingerprint
/// look the same, so a still screen can be told apart from a moving one without reading pixels back.
/// </summary>
public sealed class FrameFingerprint
{
    private HashCode _hash;

    public void Add<T>(T value) => _hash.Add(value);

    /// <summary>The fingerprint of the frame drawn so far; starts a new one.</summary>
    public int Take()
    {
        var value = _hash.ToHashCode();
        _hash = new HashCode();
        return value;
    }
}
