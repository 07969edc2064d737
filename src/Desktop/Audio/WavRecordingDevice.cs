/*
 * Streams samples to disk as they come and completes the header at the end. The constructor
 * reserves room for the header, each Submit converts a block of floats to 16-bit, appends it and
 * adds to the byte count, and Dispose goes back to the start to write the sizes which that count
 * gives. Until then the file begins with zeros and cannot be read as a WAV.
 */
using System.Buffers.Binary;
using Trailbook.Engine.Audio;

namespace Trailbook.Desktop.Audio;

/// <summary>
/// Writes the mixer's output to a 16-bit PCM WAV file instead of a sound card, so that runs on
/// machines without one (tests, recorded visits) keep what was heard on the game's timeline.
/// The header is filled in when the device is disposed.
/// </summary>
public sealed class WavRecordingDevice : IAudioDevice
{
    private const int HeaderBytes = 44;

    private readonly FileStream _file;
    private byte[] _buffer = [];
    private long _dataBytes;

    public WavRecordingDevice(string path, int sampleRate = 48000, int channels = 2)
    {
        SampleRate = sampleRate;
        Channels = channels;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(new byte[HeaderBytes]);
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public void Submit(ReadOnlySpan<float> samples)
    {
        if (_buffer.Length < samples.Length * 2)
        {
            _buffer = new byte[samples.Length * 2];
        }
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping keeps a loud sample from overflowing the cast: 1.5 is stored as 32767 and
            // -1 as -32767.
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        }
        _file.Write(_buffer, 0, samples.Length * 2);
        _dataBytes += samples.Length * 2;
    }

    public void Dispose()
    {
        var header = new byte[HeaderBytes];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out the first 8 bytes of the file: 192000 bytes of sound give
        // 192036. Both size fields are 32-bit, so a longer recording stops at the maximum instead
        // of wrapping round.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), (uint)Math.Min(uint.MaxValue, _dataBytes + HeaderBytes - 8));
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), SampleRate);
        // Bytes per second: 48000 Hz in stereo at 2 bytes a sample is 192000.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(40), (uint)Math.Min(uint.MaxValue, _dataBytes));
        _file.Position = 0;
        _file.Write(header);
        _file.Dispose();
    }
}
