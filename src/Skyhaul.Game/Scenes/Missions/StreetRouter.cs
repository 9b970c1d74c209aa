/*
 * Turns the city's roads into a graph once, in the constructor, and then answers each Route call
 * from it without changing it. Route places both positions on a road piece, or on the nearest
 * junction when no linked piece holds them, and lets Dijkstra spread from the start's junctions.
 * It then picks the cheapest junction to enter the goal from and walks the predecessor links back
 * to build the path. All distances are flat, with world Z stored as a Vector2's Y.
 */
using System.Numerics;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// Shortest drives through the city's street grid: the junctions are the nodes, the road pieces
/// and bridges between them the edges. A route ends on the road piece that holds its goal,
/// entered from the end that lets the truck arrive driving the way asked, when it asks.
/// </summary>
public sealed class StreetRouter
{
    private const float Touch = 10f;

    private readonly List<Vector2> _nodes = [];
    private readonly List<List<(int To, float Length)>> _edges = [];
    /// <summary>
    /// Only pieces linked to two junctions are kept here, with A and B as indices into _nodes.
    /// </summary>
    private readonly List<(CityRoad Road, int A, int B)> _pieces = [];

    public StreetRouter(CityLayout city)
    {
        foreach (var junction in city.Roads.Where(r => r.Kind == RoadKind.Intersection))
        {
            _nodes.Add(new Vector2(junction.Area.CenterX, junction.Area.CenterZ));
            _edges.Add([]);
        }
        // The same filter and order as the loop above, so index i here is also the index into
        // _nodes and _edges.
        var junctions = city.Roads.Where(r => r.Kind == RoadKind.Intersection).ToList();
        foreach (var road in city.Roads.Where(r => r.Kind != RoadKind.Intersection))
        {
            var ends = new List<int>();
            for (var i = 0; i < junctions.Count; i++)
            {
                // The negative inset widens the junction by Touch, so a road that stops just short
                // of it still counts as joined.
                if (junctions[i].Area.Inset(-Touch).Overlaps(road.Area))
                    ends.Add(i);
            }
            // A dead end links nothing and stays out of _pieces, so a point on it is routed by its
            // nearest junction.
            if (ends.Count < 2)
                continue;
            // A long piece may touch more junctions along its way (a bridge's approach); link the two far ends.
            var (a, b) = FarthestPair(ends);
            _pieces.Add((road, a, b));
            var length = Vector2.Distance(_nodes[a], _nodes[b]);
            _edges[a].Add((b, length));
            _edges[b].Add((a, length));
        }
    }

    private (int, int) FarthestPair(List<int> ends)
    {
        var best = (ends[0], ends[1]);
        var longest = -1f;
        foreach (var i in ends)
        {
            foreach (var j in ends)
            {
                var d = Vector2.Distance(_nodes[i], _nodes[j]);
                if (d > longest)
                    (longest, best) = (d, (i, j));
            }
        }
        return best;
    }

    /// <summary>Points to drive through from <paramref name="from"/> (heading <paramref name="forward"/>) to <paramref name="goal"/>, the goal last.</summary>
    public List<Vector3> Route(Vector3 from, Vector3 forward, Vector3 goal, Vector3? arriveAlong = null)
    {
        var start = PieceAt(from);
        var end = PieceAt(goal);
        var here = Flat(from);
        var there = Flat(goal);
        // The direct answer needs the goal on the same piece, ahead of the truck and, if asked, in
        // the arrival direction; otherwise the route has to pass a junction.
        if (start is { } s && end is { } e && s.Road == e.Road && (arriveAlong is null || Vector2.Dot(there - here, Flat(arriveAlong.Value)) > 0f)
            && Vector2.Dot(there - here, Flat(forward)) > 0f)
            return [goal];

        var startNodes = start is { } sp ? new[] { sp.A, sp.B } : [NearestNode(here)];
        var endNodes = end is { } ep ? new[] { ep.A, ep.B } : [NearestNode(there)];
        // A junction behind the truck costs 60 extra, so turning round must pay off: one 30 behind
        // costs 90 and loses to one 80 ahead.
        var distances = Dijkstra(startNodes.Select(n => (n, Vector2.Distance(here, _nodes[n]) + (Vector2.Dot(_nodes[n] - here, Flat(forward)) < 0f ? 60f : 0f))), out var previous);
        var bestEnd = -1;
        var bestCost = float.MaxValue;
        foreach (var n in endNodes)
        {
            var wrongWay = arriveAlong is { } along && Vector2.Dot(there - _nodes[n], Flat(along)) < 0f;
            // The penalty outweighs ordinary detours but does not forbid the end. An unreachable
            // junction stays at float.MaxValue, fails the test below and leaves bestEnd at -1, so
            // the path is then the goal alone.
            var cost = distances[n] + Vector2.Distance(_nodes[n], there) + (wrongWay ? 10000f : 0f);
            if (cost < bestCost)
                (bestCost, bestEnd) = (cost, n);
        }
        var path = new List<Vector3> { goal };
        // Runs from the goal back to a source, whose previous is -1; inserting at the front
        // restores driving order.
        for (var n = bestEnd; n >= 0; n = previous[n])
            path.Insert(0, new Vector3(_nodes[n].X, 0f, _nodes[n].Y));
        return path;
    }

    private float[] Dijkstra(IEnumerable<(int Node, float Cost)> sources, out int[] previous)
    {
        var distance = Enumerable.Repeat(float.MaxValue, _nodes.Count).ToArray();
        previous = Enumerable.Repeat(-1, _nodes.Count).ToArray();
        var queue = new PriorityQueue<int, float>();
        foreach (var (node, cost) in sources)
        {
            if (cost < distance[node])
            {
                distance[node] = cost;
                queue.Enqueue(node, cost);
            }
        }
        while (queue.TryDequeue(out var node, out var cost))
        {
            // The queue cannot lower a priority, so a junction may be queued several times;
            // entries dearer than its current distance are outdated.
            if (cost > distance[node])
                continue;
            foreach (var (to, length) in _edges[node])
            {
                var next = cost + length;
                if (next >= distance[to])
                    continue;
                distance[to] = next;
                previous[to] = node;
                queue.Enqueue(to, next);
            }
        }
        return distance;
    }

    private (CityRoad Road, int A, int B)? PieceAt(Vector3 point)
    {
        foreach (var piece in _pieces)
        {
            if (piece.Road.Area.Contains(point.X, point.Z))
                return piece;
        }
        return null;
    }

    private int NearestNode(Vector2 point)
    {
        var best = 0;
        for (var i = 1; i < _nodes.Count; i++)
        {
            if (Vector2.DistanceSquared(_nodes[i], point) < Vector2.DistanceSquared(_nodes[best], point))
                best = i;
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
