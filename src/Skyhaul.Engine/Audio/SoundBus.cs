namespace Skyhaul.Engine.Audio;

/// <summary>The kinds of sound the player sets a volume for.</summary>
public enum SoundBus
{
    Effects,
    Music,
}
