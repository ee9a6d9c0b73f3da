namespace Engine.Audio;

/// <summary>Sound data that cannot be read: a truncated or non-PCM WAV, a broken sound file.</summary>
public sealed class AudioFormatException : Exception
{
    public AudioFormatException(string message) : base(message) { }
    public AudioFormatException(string message, Exception inner) : base(message, inner) { }
}
