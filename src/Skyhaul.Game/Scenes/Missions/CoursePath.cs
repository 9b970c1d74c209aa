using System.Numerics;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// A smooth line through a course's rings, sampled about every metre, for flying it with a look-ahead:
/// aiming at a point a little further along the line, rather than at the next ring, starts each bend
/// before the ring instead of after it. It keeps its own progress, which only moves forwards.
/// </summary>
public sealed class CoursePath
{
    private const float SampleSpacing = 1f;

    /// <summary>How far ahead of the last progress the nearest sample is looked for, in samples.</summary>
    private const int SearchWindow = 120;

    private readonly List<Vector3> _samples = [];
    private int _progress;

    /// <param name="points">The points to pass through in order: at least two, none twice in a row.</param>
    public CoursePath(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2)
            throw new ArgumentException("A path needs at least two points.", nameof(points));
        for (var i = 0; i + 1 < points.Count; i++)
        {
            // The ends are carried on straight, so the line leaves the first point and reaches the last one head-on.
            var before = i > 0 ? points[i - 1] : (2f * points[0]) - points[1];
            var after = i + 2 < points.Count ? points[i + 2] : (2f * points[^1]) - points[^2];
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(points[i], points[i + 1]) / SampleSpacing));
            for (var step = 0; step < steps; step++)
                _samples.Add(CatmullRom(before, points[i], points[i + 1], after, step / (float)steps));
        }
        _samples.Add(points[^1]);
    }

    /// <summary>Whether the progress has reached the end of the line.</summary>
    public bool Finished => _progress >= _samples.Count - 1;

    /// <summary>Distance from the start of the line to its nearest point to <paramref name="position"/>, as last found.</summary>
    public float Progress => _progress * SampleSpacing;

    /// <summary>Moves the progress on to the sample nearest <paramref name="position"/> within the window ahead.</summary>
    public void Track(Vector3 position)
    {
        var best = _progress;
        var bestDistance = float.MaxValue;
        var last = Math.Min(_samples.Count - 1, _progress + SearchWindow);
        for (var i = _progress; i <= last; i++)
        {
            var distance = Vector3.DistanceSquared(_samples[i], position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        _progress = best;
    }

    /// <summary>The point <paramref name="distance"/> metres along the line past the progress, or its end.</summary>
    public Vector3 Ahead(float distance) =>
        _samples[Math.Min(_samples.Count - 1, _progress + (int)MathF.Round(distance / SampleSpacing))];

    /// <summary>
    /// Centripetal Catmull–Rom between <paramref name="p1"/> and <paramref name="p2"/>: unlike the uniform
    /// kind it neither loops nor overshoots where the legs on either side differ in length.
    /// </summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        static float Knot(float previous, Vector3 a, Vector3 b) => previous + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);
        var t0 = 0f;
        var t1 = Knot(t0, p0, p1);
        var t2 = Knot(t1, p1, p2);
        var t3 = Knot(t2, p2, p3);
        var u = t1 + ((t2 - t1) * t);
        var a1 = Mix(p0, p1, t0, t1, u);
        var a2 = Mix(p1, p2, t1, t2, u);
        var a3 = Mix(p2, p3, t2, t3, u);
        var b1 = Mix(a1, a2, t0, t2, u);
        var b2 = Mix(a2, a3, t1, t3, u);
        return Mix(b1, b2, t1, t2, u);
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float u) =>
        (a * ((tb - u) / (tb - ta))) + (b * ((u - ta) / (tb - ta)));
}
