/*
 * Walks a sample bend with CoursePath, where Ahead gives a point some metres beyond the current
 * progress and Track moves that progress to a position flown. Ahead alone leaves the progress
 * where it is, so each loop must call Track to reach Finished.
 */
using System.Numerics;
using Skyhaul.Game.Scenes.Missions;

namespace Skyhaul.Game.Tests.Missions;

public sealed class CoursePathTests
{
    /// <summary>A bend like a course's: a long straight, then short legs round a corner.</summary>
    private static readonly Vector3[] Bend = [new(0f, 3f, 0f), new(0f, 10f, 60f), new(0f, 14f, 100f), new(-5f, 18f, 130f), new(-25f, 22f, 150f), new(-90f, 22f, 155f)];

    [Fact]
    public void The_line_passes_every_point_in_even_steps_without_looping()
    {
        var path = new CoursePath(Bend);
        var previous = path.Ahead(0f);
        Assert.Equal(Bend[0], previous);
        var nearest = Enumerable.Repeat(float.MaxValue, Bend.Length).ToArray();
        while (!path.Finished)
        {
            var next = path.Ahead(1f);
            Assert.InRange(Vector3.Distance(previous, next), 0.5f, 1.5f);
            for (var i = 0; i < Bend.Length; i++)
                nearest[i] = MathF.Min(nearest[i], Vector3.Distance(next, Bend[i]));
            path.Track(next);
            previous = next;
        }
        // The first point is left out because sampling starts a metre beyond it.
        Assert.All(nearest.Skip(1), distance => Assert.True(distance < 0.01f, $"The line misses a point by {distance:0.00} m."));
    }

    /// <summary>
    /// One path runs exactly along the line and supplies positions for the other, which sees them 3
    /// m too low. The bend is about 225 m long, so 400 steps of a metre are ample.
    /// </summary>
    [Fact]
    public void A_flight_beside_the_line_moves_the_progress_on_to_the_end_and_never_back()
    {
        var path = new CoursePath(Bend);
        var flown = new CoursePath(Bend);
        var progress = 0f;
        for (var step = 0; step < 400 && !path.Finished; step++)
        {
            flown.Track(flown.Ahead(1f));
            path.Track(flown.Ahead(0f) + new Vector3(0f, -3f, 0f));
            Assert.True(path.Progress >= progress);
            progress = path.Progress;
        }
        Assert.True(path.Finished);
        // Looking 10 m past the end gives the last point.
        Assert.Equal(Bend[^1], path.Ahead(10f));
    }

    [Fact]
    public void A_single_point_is_no_path() =>
        Assert.Throws<ArgumentException>(() => new CoursePath([Vector3.Zero]));
}
