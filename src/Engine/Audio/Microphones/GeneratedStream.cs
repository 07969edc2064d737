namespace Trailbook.Engine.Audio.Microphones;

/// <summary>A virtual device's sound: sample i of a generator, as much as each frame of game time lasted.</summary>
internal sealed class GeneratedStream(int frequency, Func<long, float> sample, bool refused) : IMicrophoneStream
{
    private float[] _buffer = [];
    private double _carry;
    private long _next;

    public bool Refused => refused;

    public ReadOnlySpan<float> Take(double frameSeconds)
    {
        _carry += frameSeconds * frequency;
        var count = (int)_carry;
        _carry -= count;
        if (_buffer.Length < count)
        {
            _buffer = new float[count];
        }
        for (var i = 0; i < count; i++)
        {
            _buffer[i] = sample(_next++);
        }
        return _buffer.AsSpan(0, count);
    }

    public void Dispose()
    {
    }
}
