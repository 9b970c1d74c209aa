/*
 * Checks the truck catalogue as plain data: no truck is built and no scene runs. The tests read
 * TruckCatalogue.All through one shared property and rely on its order, since a truck's place in
 * the list has to equal its Number and each truck is compared with the one before it. A design
 * that is added, moved or retuned therefore has to fit between its neighbours as well as inside
 * the fixed ranges.
 */
using Skyhaul.Game.Scenes.Trucks;

namespace Skyhaul.Game.Tests.Trucks;

public sealed class TruckCatalogueTests
{
    private static IReadOnlyList<TruckDesign> All => TruckCatalogue.All;

    [Fact]
    public void Ten_trucks_numbered_in_order_each_of_its_own_shape()
    {
        Assert.Equal(TruckCatalogue.Count, All.Count);
        Assert.Equal(Enumerable.Range(0, TruckCatalogue.Count), All.Select(d => d.Number));
        // Distinct drops repeats, so two trucks sharing a shape would leave fewer values than
        // trucks.
        Assert.Equal(All.Count, All.Select(d => d.Shape).Distinct().Count());
        Assert.Equal(All.Count, All.Select(d => d.BodyColour).Distinct().Count());
        Assert.All(All, d =>
        {
            Assert.InRange(d.Width, 2.0f, 2.5f);
            Assert.InRange(d.Length, 5f, 7f);
            Assert.True(d.WheelBase > 2.5f && d.FrontAxle < d.Front && d.RearAxle > d.Back, $"{d.Name}: the wheels sit under the body.");
        });
    }

    [Fact]
    public void Every_later_truck_is_better_on_every_count()
    {
        // Starts at 1 because each truck is held against its predecessor. The comparisons are
        // strict, so a tie fails too.
        for (var n = 1; n < All.Count; n++)
        {
            var (before, after) = (All[n - 1], All[n]);
            Assert.True(after.Stats.Speed > before.Stats.Speed && after.Stats.Engine > before.Stats.Engine && after.Stats.Steer > before.Stats.Steer,
                $"Truck {n}'s bars all stand above truck {n - 1}'s.");
            Assert.True(after.Handling.TopSpeed > before.Handling.TopSpeed, $"Truck {n} is faster than truck {n - 1}.");
            Assert.True(after.Handling.TorquePerTonne > before.Handling.TorquePerTonne, $"Truck {n} pulls harder for its weight than truck {n - 1}.");
            Assert.True(after.Handling.SteerAngle > before.Handling.SteerAngle && after.Handling.Grip > before.Handling.Grip,
                $"Truck {n} steers and grips better than truck {n - 1}.");
            Assert.True(after.Flight.Lift > before.Flight.Lift && after.Flight.MaxEnginePower > before.Flight.MaxEnginePower,
                $"Truck {n} flies better than truck {n - 1}.");
        }
    }

    [Fact]
    public void Stat_bars_follow_the_garage_rules_and_stay_within_their_bars()
    {
        // Bars are fractions of a full bar, compared to five decimals: 60 / 275 is about 0.218, 98
        // / 135 about 0.726 and 64 / 67 about 0.955.
        Assert.Equal(60f / 275f, All[0].Stats.Speed, 5);
        Assert.Equal(98f / 135f, All[9].Stats.Engine, 5);
        Assert.Equal(64f / 67f, All[9].Stats.Steer, 5);
        Assert.All(All, d => Assert.True(d.Stats is { Speed: > 0f and <= 1f, Engine: > 0f and <= 1f, Steer: > 0f and <= 1f }));
    }

    [Fact]
    public void No_truck_starts_above_the_power_the_boost_settles_back_to()
    {
        // Letting go of the boost lowers the power only while it is above 25.1.
        Assert.All(All, d => Assert.InRange(d.Flight.MaxEnginePower, 20f, 25.1f));
    }
}
