using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>
/// Keys have only full and nothing, so a player on the keyboard flies by holding the climb key and
/// by rocking between the climb and dive keys. Both must keep the truck flying where it was put:
/// a climb that bled the speed away stalled it, and a steep envelope made every rock overshoot.
/// </summary>
public sealed class KeyboardFlightTests : GameplayTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Holding_the_climb_key_keeps_the_speed_and_rocking_the_pitch_keys_holds_the_height(int truck)
    {
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, truck);
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Seconds(1);
        var player = Controller.Player!.Transform;
        HoldKey(Key.W);
        Seconds(3);
        PressKey(Key.E);
        Until("the truck is 8 m up", () => player.Position.Y > 8f, 20);

        var climbSpeed = TruckBody.Velocity.Length();
        Seconds(3);
        var afterClimb = TruckBody.Velocity.Length();
        Check(afterClimb > climbSpeed - 1f, $"Truck {truck} climbing on the key slowed from {climbSpeed:0.0} to {afterClimb:0.0} units/s.");
        ReleaseKey(Key.W);

        var height = player.Position.Y;
        float lowest = height, highest = height;
        for (var rock = 0; rock < 5; rock++)
        {
            foreach (var key in new[] { Key.S, Key.W })
            {
                HoldKey(key);
                for (var i = 0; i < (int)(1 / Host.FrameTime); i++)
                {
                    Frames(1);
                    lowest = MathF.Min(lowest, player.Position.Y);
                    highest = MathF.Max(highest, player.Position.Y);
                }
                ReleaseKey(key);
            }
        }
        Check(highest - height < 12f && height - lowest < 12f,
            $"Ten seconds of rocking a second on each key took truck {truck} from {height:0.0} m between {lowest:0.0} and {highest:0.0} m.");
        Check(TruckBody.Velocity.Length() > climbSpeed - 2f, $"Rocking the keys kept it flying ({TruckBody.Velocity.Length():0.0} units/s).");
    }
}
