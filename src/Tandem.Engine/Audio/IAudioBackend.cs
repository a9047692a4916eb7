namespace Tandem.Engine.Audio;

/// <summary>
/// Where mixed sound goes. The desktop plays it through the sound device; with no backend the
/// engine only keeps time, so sources still end when their clip does.
/// </summary>
public interface IAudioBackend
{
    /// <summary>
    /// Called once a frame on the main thread, from <see cref="GameEngine.Tick"/> after rendering; pulls as
    /// many samples as the device wants through <see cref="AudioSystem.Mix"/> (possibly none).
    /// </summary>
    void Pump(AudioSystem system);
}
