using Raylib_cs;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Host;

namespace Skyhaul.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through one Raylib audio stream of mono floats. The mix is made on the
/// main thread: every frame, each of the stream's two buffers that the device has played is
/// refilled from <see cref="AudioSystem.Mix"/>, so the game's sounds never cross threads.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int SampleRate = 44100;

    /// <summary>Frames per stream buffer: about 46 ms, so a slow frame of up to twice that plays on without a gap.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] _block = new float[BufferFrames];
    private AudioStream _stream;
    private bool _closed;

    private RaylibAudioBackend(AudioStream stream) => _stream = stream;

    /// <summary>Opens the default sound device, or writes one line to the log and returns null when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(EngineLog log)
    {
        // Raylib and ALSA report a missing device in lines of their own; the one line below says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaMessages.Silence();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("No sound device: the game runs silent.");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Warning("The sound device would not take a stream: the game runs silent.");
                return null;
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioBackend(stream);
        }
        finally
        {
            AlsaMessages.Restore();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public void Pump(AudioSystem system)
    {
        // At most both buffers; more would mean the device is not consuming them.
        for (var refill = 0; refill < 2 && Raylib.IsAudioStreamProcessed(_stream); refill++)
        {
            system.Mix(_block, SampleRate);
            fixed (float* samples = _block)
                Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
