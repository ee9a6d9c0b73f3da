namespace Engine.Audio;

/// <summary>Where the mix goes: a device fed from its own thread, or nowhere (the null backend, mixed on demand).</summary>
internal interface IAudioBackend : IDisposable
{
    /// <summary>Audio phase, main thread: the unscaled time now. A device ignores it; the null backend mixes up to it.</summary>
    void Advance(double unscaledTime);
}
