namespace Trailbook.Engine.Audio;

/// <summary>Decodes a sound file, WAV or Ogg Vorbis, told apart by its first bytes.</summary>
public static class AudioFile
{
    public static AudioClip Decode(byte[] file, string name)
    {
        if (WavDecoder.Recognises(file))
        {
            return WavDecoder.Decode(file, name);
        }
        if (OggDecoder.Recognises(file))
        {
            using var stream = new MemoryStream(file, writable: false);
            return OggDecoder.Decode(stream, name);
        }
        throw new InvalidDataException($"{name} is neither a WAV nor an Ogg Vorbis file");
    }

    public static AudioClip Load(string path) => Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
}
