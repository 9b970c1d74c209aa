/*
 * Checks that the car and aircraft sound companions turn revs, power and airspeed into pitch and
 * volume, and that muting and disabling silence them. Each test adds a companion to the truck's
 * root with its clips, runs frames so that it can follow the vehicle, and reads the state of its
 * audio sources. Mute, Unmute and disabling are checked straight after the call, with no frame in
 * between.
 */
using Skyhaul.Engine.Audio;

namespace Skyhaul.Vehicles.Tests.Companions;

public sealed class AudioCompanionTests : TruckScene
{
    /// <summary>
    /// The samples are all zero, as the tests look only at the source's state and never at the
    /// sound itself.
    /// </summary>
    private static AudioClip Loop(string name) => new(name, 8000, new float[8000]);

    [Fact]
    public void The_engine_sound_loops_and_its_pitch_and_volume_rise_with_the_revs()
    {
        var audio = Truck.Root.AddComponent<CarEngineAudio>(a => a.EngineClip = Loop("engine"));
        Frames(1);
        var source = audio.EngineSource!;
        Check(source.IsPlaying && source.Loop, "The engine loop plays while the companion is enabled.");
        // Copied before the throttle opens, because the source's own values change as the revs
        // rise.
        var idlePitch = source.Pitch;
        var idleVolume = source.Volume;
        Check(MathF.Abs(idlePitch - audio.IdlePitch) < 1e-4f, $"At idle the pitch is {idlePitch}, not {audio.IdlePitch}.");

        Drive(accel: 1f);
        Until("the engine revs up", () => Truck.Car.Revs > 0.5f, 10);
        Frames(1);

        Check(source.Pitch > idlePitch + 0.5f, $"At revs {Truck.Car.Revs:0.00} the pitch is {source.Pitch:0.00}.");
        Check(source.Volume > idleVolume, $"Under power the volume {source.Volume:0.00} is not above idle {idleVolume:0.00}.");
    }

    [Fact]
    public void Mute_silences_the_engine_at_once_and_it_stays_silent_until_unmuted()
    {
        var audio = Truck.Root.AddComponent<CarEngineAudio>(a => a.EngineClip = Loop("engine"));
        Drive(accel: 1f);
        Frames(10);

        audio.Mute();
        Check(audio.EngineSource!.Volume == 0f, "Mute takes the volume to 0 in the same call.");
        // The throttle is still held, so the revs have reason to change while muted; an update
        // that ignored the mute would bring the volume back here.
        Frames(20);
        Check(audio.EngineSource.Volume == 0f, "Following the revs does not bring the sound back.");

        audio.Unmute();
        Check(audio.EngineSource.Volume > 0f, "Unmute gives the sound back at once.");
    }

    [Fact]
    public void Disabling_stops_the_engine_and_enabling_again_plays_it_unmuted()
    {
        var audio = Truck.Root.AddComponent<CarEngineAudio>(a => a.EngineClip = Loop("engine"));
        Frames(1);
        // Muted before it is disabled, so that the last check can show that enabling clears the
        // mute as well as restarting the loop.
        audio.Mute();
        audio.Enabled = false;
        Check(!audio.EngineSource!.IsPlaying, "A disabled companion is silent.");

        audio.Enabled = true;
        Frames(1);
        Check(audio.EngineSource.IsPlaying && !audio.IsMuted && audio.EngineSource.Volume > 0f, "Enabled again it plays, no longer muted.");
    }

    [Fact]
    public void The_aircraft_sounds_follow_power_and_airspeed_and_mute_together()
    {
        var audio = Truck.Root.AddComponent<AircraftAudio>(a =>
        {
            a.EngineClip = Loop("engine");
            a.WindClip = Loop("wind");
        });
        StartFlying(10f);
        Fly(throttle: 0f);
        Frames(2);
        var quietWind = audio.WindSource!.Volume;
        var idlePitch = audio.EngineSource!.Pitch;

        // Puts the truck back at its starting height and raises its speed from 10 to 45, so wind
        // and engine are compared with the slow, unpowered readings above.
        StartFlying(45f);
        Fly(throttle: 1f);
        Seconds(2);
        Check(audio.EngineSource.IsPlaying && audio.WindSource.IsPlaying, "Both loops play.");
        Check(audio.EngineSource.Pitch > idlePitch + 0.5f, $"At full power the engine pitch is {audio.EngineSource.Pitch:0.00}, at idle {idlePitch:0.00}.");
        Check(audio.WindSource.Volume > quietWind + 0.2f, $"At speed the wind is at {audio.WindSource.Volume:0.00}, slow at {quietWind:0.00}.");

        audio.Mute();
        Check(audio.EngineSource.Volume == 0f && audio.WindSource.Volume == 0f, "Mute silences engine and wind at once.");
        Frames(5);
        Check(audio.EngineSource.Volume == 0f && audio.WindSource.Volume == 0f, "and they stay silent.");
    }
}
