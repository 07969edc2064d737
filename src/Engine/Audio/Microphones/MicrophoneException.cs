namespace Trailbook.Engine.Audio.Microphones;

/// <summary>A recording device that would not open, with the reason.</summary>
public sealed class MicrophoneException(string message) : Exception(message);
