using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Trucks;
using Skyhaul.Game.Tests.Missions;

namespace Skyhaul.Game.Tests.City;

/// <summary>
/// A truck driven hard at what closes a narrow gap between two buildings stops against it, and R then leaves it
/// free to back out: nose first at 56 km/h into a 3-4 m gap, a truck once wedged itself for good.
/// </summary>
public sealed class ClosedGapRunTests : MissionTest
{
    private const float RunInSpeed = 15f;

    /// <summary>How far out in front of the closed gap the run starts.</summary>
    private const float RunUp = 12f;

    /// <summary>
    /// What a truck meets at a former gap: the middle of the face that closes it, the way out of it, and how far in
    /// front of it a truck may be stopped by a neighbouring front that stands further out.
    /// </summary>
    private readonly record struct ClosedGap(Vector3 Face, Vector3 Outward, float Slack, string What);

    /// <summary>District, which of its former gaps, truck.</summary>
    public static TheoryData<District, int, int> Runs => new()
    {
        { District.Residential, 0, 0 },
        { District.Residential, 1, 4 },
        { District.Residential, 2, 8 },
        { District.Midtown, 0, 0 },
        { District.Midtown, 1, 3 },
        { District.Downtown, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_truck_run_at_a_closed_gap_stops_against_it_and_resets_free_to_back_out(District district, int which, int truck)
    {
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, truck);
        StartDrivingAfterTheTour();
        var gap = FormerGaps(district).ElementAt(which);
        var heading = MathF.Atan2(-gap.Outward.X, -gap.Outward.Z);
        PlaceTruck(gap.Face with { Y = CityGenerator.KerbHeight + CityGenerator.SpawnHeight } + (gap.Outward * RunUp), heading);
        TruckBody.Velocity = -gap.Outward * RunInSpeed;

        float halfLength = TruckCatalogue.All[truck].Length * 0.5f;
        var player = Controller.Player!.Transform;
        HoldKey(Key.W);
        float deepest = float.MinValue;
        for (var frame = 0; frame < 150; frame++)
        {
            Frames(1);
            deepest = MathF.Max(deepest, Vector3.Dot(gap.Face - player.Position, gap.Outward) + halfLength);
        }
        ReleaseKey(Key.W);
        Check(deepest > -gap.Slack - 1f, $"The truck reached the {gap.What} ({-deepest:0.0} m short of it at the closest).");
        Check(deepest < 0.6f, $"The {gap.What} stops it: the nose went {deepest:0.0} m past its face.");

        PressKey(Key.R);
        Seconds(1);
        Check(player.Up.Y > 0.9f, "After the reset the truck stands on its wheels.");
        HoldKey(Key.S);
        Until("the truck reverses", () => Vector3.Dot(TruckBody.Velocity, player.Forward) < -0.5f, timeoutSeconds: 4);
        var from = player.Position;
        Seconds(2);
        ReleaseKey(Key.S);
        float backed = Vector3.Dot(player.Position - from, gap.Outward);
        Check(backed > 2f, $"It backs away from the {gap.What} ({backed:0.0} m in two seconds).");
    }

    /// <summary>
    /// Where two neighbouring buildings of a front row of the district's blocks stood less than a truck's turning room
    /// apart, or meet wall to wall: the middle of the gap between them at the more set-back front, facing south.
    /// </summary>
    private static IEnumerable<ClosedGap> FormerGaps(District district)
    {
        foreach (var block in City.Blocks.Where(b => b.District == district))
        {
            var buildings = City.Buildings.Where(b => block.Area.Contains(b.Footprint.CenterX, b.Footprint.CenterZ)).Select(b => b.Footprint).ToList();
            foreach (var a in buildings.Where(a => a.MinZ - block.Interior.MinZ < 6))
            {
                var b = buildings.FirstOrDefault(o => o.MinX - a.MaxX > -0.01f && o.MinX - a.MaxX < CityGenerator.TurnRoomWidth && MathF.Abs(o.MinZ - a.MinZ) < 4);
                if (b == default)
                    continue;
                var face = new Vector3((a.MaxX + b.MinX) * 0.5f, CityGenerator.KerbHeight, MathF.Max(a.MinZ, b.MinZ));
                if (IsClear(face, -Vector3.UnitZ))
                    yield return new ClosedGap(face, -Vector3.UnitZ, MathF.Abs(a.MinZ - b.MinZ), $"former gap between two {district} buildings");
            }
        }
    }

    /// <summary>No tree stands in the run-up, a truck's width either side of the line to the face.</summary>
    private static bool IsClear(Vector3 face, Vector3 outward) =>
        !City.Trees.Any(t =>
        {
            var offset = (t.Position - face) with { Y = 0 };
            float along = Vector3.Dot(offset, outward);
            float across = (offset - (outward * along)).Length();
            return along > -1 && along < RunUp + 4 && across < 3.5f;
        });
}
