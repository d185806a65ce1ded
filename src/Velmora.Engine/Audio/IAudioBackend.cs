namespace Velmora.Engine.Audio;

/// <summary>
/// What actually makes the sound. Sources keep their own play position, so a backend only has to
/// start, stop, pause and set the loudness of a source's clip; the headless one does nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>
    /// The source has a clip it may play: get it ready now (a device backend uploads the sound, which
    /// takes milliseconds for a long clip), so the first play does not stall a frame.
    /// </summary>
    void Prepare(AudioSource source)
    {
    }

    /// <summary>Starts the source's clip from the beginning (a restart when it already plays).</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void SetPaused(AudioSource source, bool paused);

    /// <summary>Effective loudness in [0, 1]: volume, master volume and mute together.</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>The source is gone: free whatever the backend holds for it.</summary>
    void Release(AudioSource source);

    /// <summary>Once per frame after the engine's tick.</summary>
    void Update();
}
