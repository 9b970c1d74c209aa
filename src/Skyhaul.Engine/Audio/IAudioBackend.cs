namespace Skyhaul.Engine.Audio;

/// <summary>
/// A sound device. Once a frame it pulls as much mixed sound as the device is ready for through
/// <see cref="AudioSystem.Mix"/>, which is also what moves every playing sound along. Without a
/// backend the audio system moves sounds along by the frame's real time instead, so every
/// source behaves the same, only silently.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Pump(AudioSystem system);
}
