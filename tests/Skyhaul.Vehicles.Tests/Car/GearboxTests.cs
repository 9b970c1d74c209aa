
namespace Skyhaul.Vehicles.Tests.Car;

public sealed class GearboxTests
{
    // Reductions 12, 8, 6 with a final drive of 4; shifts at 2000 and 5000 rpm.
    private static Gearbox ThreeSpeed() => new([3f, 2f, 1.5f], 4f, idleRpm: 800f, shiftDownRpm: 2000f, shiftUpRpm: 5000f, redlineRpm: 6000f);

    [Theory]
    [InlineData(0, 400f, 1)]    // 4800 rpm in first: stays
    [InlineData(0, 420f, 2)]    // 5040 rpm in first: shifts up
    [InlineData(1, 620f, 2)]    // 4960 rpm in second: stays
    [InlineData(1, 630f, 3)]    // 5040 rpm in second: up into third
    [InlineData(2, 2000f, 3)]   // top gear never shifts up, however fast the wheels turn
    [InlineData(1, 260f, 2)]    // 2080 rpm in second: stays
    [InlineData(1, 240f, 1)]    // 1920 rpm in second: shifts down
    [InlineData(0, 0f, 1)]      // first gear never shifts down
    public void Shifts_one_gear_at_the_shift_points(int startGear, float wheelRpm, int expectedGear)
    {
        var gearbox = ThreeSpeed();
        BringToGear(gearbox, startGear);

        gearbox.Update(wheelRpm);

        Assert.Equal(expectedGear - 1, gearbox.Gear);
    }

    [Theory]
    [InlineData(0f, 800f)]       // standing: the clutch slips, the engine idles
    [InlineData(-30f, 800f)]
    [InlineData(250f, 3000f)]    // rolling forward in first
    [InlineData(-250f, 3000f)]   // reversing turns the engine the same way
    public void Engine_speed_follows_the_wheels_through_the_gear_and_idles_below(float wheelRpm, float expectedRpm)
    {
        var gearbox = ThreeSpeed();

        gearbox.Update(wheelRpm);

        Assert.Equal(0, gearbox.Gear);
        Assert.Equal(expectedRpm, gearbox.EngineRpm, 0.01f);
    }

    [Fact]
    public void Engine_speed_stops_at_the_redline_in_top_gear()
    {
        var gearbox = ThreeSpeed();
        BringToGear(gearbox, 2);

        gearbox.Update(5000f);

        Assert.Equal(6000f, gearbox.EngineRpm);
        Assert.Equal(1f, gearbox.Revs);
    }

    [Fact]
    public void Accelerating_and_slowing_sweeps_up_and_down_through_every_gear_without_hunting()
    {
        var gearbox = ThreeSpeed();
        var gears = new List<int>();
        for (var wheel = 0f; wheel <= 1000f; wheel += 5f)
            Record(wheel);
        for (var wheel = 1000f; wheel >= 0f; wheel -= 5f)
            Record(wheel);

        Assert.Equal([0, 1, 2, 1, 0], gears);

        void Record(float wheel)
        {
            gearbox.Update(wheel);
            if (gears.Count == 0 || gears[^1] != gearbox.Gear)
                gears.Add(gearbox.Gear);
        }
    }

    [Fact]
    public void Ratios_that_would_hunt_between_gears_are_refused()
    {
        // 5000 × 1 / 3 = 1667 rpm after the shift, below the shift-down point of 2000.
        Assert.Throws<ArgumentException>(() => new Gearbox([3f, 1f], 4f, 800f, 2000f, 5000f, 6000f));
    }

    private static void BringToGear(Gearbox gearbox, int gear)
    {
        for (var i = 0; i < gear; i++)
            gearbox.Update(6000f / gearbox.Reduction);
        Assert.Equal(gear, gearbox.Gear);
    }
}
