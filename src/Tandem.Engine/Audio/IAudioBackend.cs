namespace Tandem.Engine.Audio;

/// <summary>
/// Where mixed sound goes. The desktop plays it through the sound device; with no backend the
/// engine only keeps time, so sources still end when their clip does.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Called once a frame on the main thread; pulls as many samples as the device wants through <see cref="AudioSystem.Mix"/>.</summary>
    void Pump(AudioSystem system);
}
