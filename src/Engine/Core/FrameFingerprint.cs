namespace Trailbook.Engine.Core;

/// <summary>
/// A hash of everything one frame drew (cameras, renderers, 2D paint calls): two frames with the same fingerprint
/// look the same, so a still screen can be told apart from a moving one without reading pixels back.
/// </summary>
public sealed class FrameFingerprint
{
    private HashCode _hash;

    /// <summary>Whether anyone reads the fingerprint (a loop that may rest); otherwise drawing skips the work.</summary>
    public bool Active { get; internal set; }

    public void Add<T>(T value)
    {
        if (Active)
        {
            _hash.Add(value);
        }
    }

    /// <summary>The fingerprint of the frame drawn so far; starts a new one.</summary>
    public int Take()
    {
        var value = _hash.ToHashCode();
        _hash = new HashCode();
        return value;
    }
}
