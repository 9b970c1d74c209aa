using System.Numerics;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Missions;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>The mission content laid onto the game's city: courses that can be flown and passengers on real pavements.</summary>
public sealed class MissionCoursesTests
{
    private static readonly CityLayout City = SharedCities.Layout(GameplayScene.DefaultCitySeed);
    private static readonly MissionCourses Courses = new(City);

    /// <summary>Room either side of the line between two rings, for the wings.</summary>
    private const float Clearance = 4f;

    public static TheoryData<int, int> RingMissions => new() { { 0, 5 }, { 3, 7 }, { 5, 5 }, { 6, 10 }, { 8, 10 }, { 9, 10 }, { 11, 15 } };

    [Theory]
    [MemberData(nameof(RingMissions))]
    public void Every_course_holds_its_goal_and_flies_clear_of_the_city_from_the_take_off_run(int missionNo, int goal)
    {
        var course = Courses.Course(missionNo);
        Assert.Equal(goal, course.Count);
        var takeOff = TakeOffPoint(course);
        List<Vector3> line = [takeOff, .. course];
        for (var i = 1; i < line.Count; i++)
        {
            var blocked = City.Colliders.Where(c => c.Kind != ColliderKind.Ground && SegmentHitsBox(line[i - 1], line[i], c, Clearance)).ToList();
            Assert.True(blocked.Count == 0,
                $"Mission {missionNo}: the leg to point {i - 1} at {line[i]} passes through {string.Join(", ", blocked.Select(b => $"{b.Kind} at {b.Center} size {b.Size}"))}.");
        }
        // A ring's rim stays clear of the road; a star may hang low enough to catch on the take-off run.
        var lowest = missionNo is 6 or 11 ? 5f : MissionTemplates.RingRadius + 1f;
        Assert.All(course, p => Assert.True(p.Y >= lowest, $"Mission {missionNo}: {p} sinks into the road."));
    }

    [Theory]
    [MemberData(nameof(RingMissions))]
    public void Every_course_bends_gently_enough_to_fly_from_one_ring_at_the_next(int missionNo, int goal)
    {
        var course = Courses.Course(missionNo);
        Assert.Equal(goal, course.Count);
        for (var i = 1; i < course.Count; i++)
        {
            var leg = (course[i] - course[i - 1]) with { Y = 0f };
            Assert.InRange(leg.Length(), 20f, 110f);
            if (i < 2)
                continue;
            var previous = (course[i - 1] - course[i - 2]) with { Y = 0f };
            var turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(previous), Vector3.Normalize(leg)), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(turn <= 30f, $"Mission {missionNo}: the course turns {turn:0} degrees at ring {i - 1}.");
            var climb = MathF.Atan2(course[i].Y - course[i - 1].Y, leg.Length()) * 180f / MathF.PI;
            Assert.True(MathF.Abs(climb) <= 25f, $"Mission {missionNo}: the leg to ring {i} climbs at {climb:0} degrees.");
        }
    }

    /// <summary>Where the truck leaves the road for the first ring: 60 m before it along the course, at the height of the wings.</summary>
    private static Vector3 TakeOffPoint(IReadOnlyList<Vector3> course)
    {
        var along = course[1] - course[0];
        var direction = Vector3.Normalize(along with { Y = 0f });
        return (course[0] with { Y = 3f }) - (direction * 60f);
    }

    /// <summary>Whether the segment comes within <paramref name="margin"/> of the oriented box (slabs in the box's frame).</summary>
    private static bool SegmentHitsBox(Vector3 from, Vector3 to, CityCollider box, float margin)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var a = Vector3.Transform(from - box.Center, inverse);
        var b = Vector3.Transform(to - box.Center, inverse);
        var half = (box.Size * 0.5f) + new Vector3(margin);
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var (start, step, extent) = (a[axis], d[axis], half[axis]);
            if (MathF.Abs(step) < 1e-6f)
            {
                if (MathF.Abs(start) > extent)
                    return false;
                continue;
            }
            var t0 = (-extent - start) / step;
            var t1 = (extent - start) / step;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
                return false;
        }
        return true;
    }
}
