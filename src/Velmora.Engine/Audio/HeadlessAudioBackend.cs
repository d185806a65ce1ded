namespace Velmora.Engine.Audio;

/// <summary>Keeps time silently: used by the server, tests and any run without a sound device.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    /// <summary>How many times any clip was started; lets a test see that a sound fired.</summary>
    public int PlayCount { get; private set; }

    public bool IsAudible => false;

    public void Play(AudioSource source) => PlayCount++;

    public void Stop(AudioSource source)
    {
    }

    public void SetPaused(AudioSource source, bool paused)
    {
    }

    public void SetVolume(AudioSource source, float volume)
    {
    }

    public void Release(AudioSource source)
    {
    }

    public void Update()
    {
    }
}
