using Trailbook.Engine.Audio;

namespace Trailbook.Desktop.Audio;

/// <summary>
/// Writes the mixer's output to a 16-bit PCM WAV file instead of a sound card, so that runs on
/// machines without one (tests, recorded visits) keep what was heard on the game's timeline.
/// The header is filled in when the device is disposed.
/// </summary>
public sealed class WavRecordingDevice : IAudioDevice
{
    private readonly FileStream _file;
    private byte[] _buffer = [];
    private long _dataBytes;

    public WavRecordingDevice(string path, int sampleRate = 48000, int channels = 2)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(new byte[WavWriter.HeaderBytes]);
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public void Submit(ReadOnlySpan<float> samples)
    {
        if (_buffer.Length < samples.Length * 2)
        {
            _buffer = new byte[samples.Length * 2];
        }
        WavWriter.WriteSamples(samples, _buffer);
        _file.Write(_buffer, 0, samples.Length * 2);
        _dataBytes += samples.Length * 2;
    }

    public void Dispose()
    {
        var header = new byte[WavWriter.HeaderBytes];
        WavWriter.WriteHeader(header, Channels, SampleRate, _dataBytes);
        _file.Position = 0;
        _file.Write(header);
        _file.Dispose();
    }
}
