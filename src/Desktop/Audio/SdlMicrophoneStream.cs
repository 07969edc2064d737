/*
 * Drains an SDL recording stream into a reused buffer and destroys the stream on disposal, after
 * which Take returns nothing.
 */
using SDL;
using Trailbook.Engine.Audio.Microphones;

namespace Trailbook.Desktop.Audio;

/// <summary>One open SDL recording stream; reading it takes everything captured so far.</summary>
internal sealed unsafe class SdlMicrophoneStream(SDL_AudioStream* stream) : IMicrophoneStream
{
    private SDL_AudioStream* _stream = stream;
    private float[] _buffer = new float[4096];

    public ReadOnlySpan<float> Take(double frameSeconds)
    {
        if (_stream is null)
        {
            return [];
        }
        var available = SDL3.SDL_GetAudioStreamAvailable(_stream) / sizeof(float);
        if (available <= 0)
        {
            return [];
        }
        // Grows to at least double, so 5000 waiting samples turn 4096 into 8192.
        if (_buffer.Length < available)
        {
            _buffer = new float[Math.Max(available, _buffer.Length * 2)];
        }
        int read;
        fixed (float* data = _buffer)
        {
            read = SDL3.SDL_GetAudioStreamData(_stream, (IntPtr)data, available * sizeof(float));
        }
        // The result is a view of the reused buffer, so it holds only until the next Take; a
        // failed read (-1) gives an empty span.
        return read <= 0 ? [] : _buffer.AsSpan(0, read / sizeof(float));
    }

    public void Dispose()
    {
        if (_stream is not null)
        {
            SDL3.SDL_DestroyAudioStream(_stream);
            _stream = null;
        }
    }
}
