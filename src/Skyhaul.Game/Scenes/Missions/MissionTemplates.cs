using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Missions;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Content;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Trucks;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// Builds the twelve mission templates, inactive, as an editor would have laid them out: each a
/// root at the world origin whose children stand where the mission takes place. The controller
/// copies one into the world when its mission is accepted.
/// </summary>
public static class MissionTemplates
{
    public const string RingTag = "ring";
    public const string WinsTag = "wins";

    /// <summary>The layer only the minimap camera draws: the mission markers.</summary>
    public const int MinimapLayer = 12;

    public const float RingRadius = 7f;

    /// <summary>
    /// A ring's zone: the whole opening, out to the corners just past the rim, so a pass that looks
    /// through the ring counts; deep enough that a fast pass registers.
    /// </summary>
    public static readonly Vector3 RingZone = new(14f, 14f, 4f);

    /// <summary>A star is caught by flying into it, so its zone reaches well round the star itself.</summary>
    public static readonly Vector3 StarZone = new(16f, 16f, 6f);

    /// <summary>A mission point's zone about its kerb-lane stop: across the lane, upwards, along the road.</summary>
    public static readonly Vector3 StopZone = new(8f, 6f, 14f);

    private static readonly Color32 RingColour = new(255, 150, 30);
    private static readonly Color32 StarColour = new(255, 214, 60);
    private static readonly Color32 PointColour = new(60, 235, 120);
    private static readonly Color32 FinishColour = new(255, 70, 200);

    private static readonly Material Glow = new(Color32.White, Shading.Unlit);
    private static readonly Material Beam = new(Color32.White, Shading.TransparentWater);

    private static readonly Lazy<Mesh> RingMesh = new(() => new MeshBuilder()
        .AddTorus(RingRadius, 0.45f, 40, 8, MeshTransform.At(Vector3.Zero, StandUp), RingColour)
        .Build());

    private static readonly Lazy<Mesh> StarMesh = new(BuildStar);

    private static readonly Lazy<Mesh> BeamMesh = new(() => new MeshBuilder()
        .AddCylinder(3.2f, 36f, 24, MeshTransform.At(0f, 18f, 0f), PointColour.WithAlpha(70), caps: false)
        .AddTorus(3.6f, 0.22f, 32, 6, MeshTransform.At(0f, 0.15f, 0f), PointColour)
        .Build());

    private static readonly Lazy<Mesh> FinishMesh = new(BuildFinish);

    private static readonly Dictionary<Color32, Lazy<Mesh>> MarkerMeshes = new()
    {
        [RingColour] = MarkerMesh(RingColour),
        [StarColour] = MarkerMesh(StarColour),
        [PointColour] = MarkerMesh(PointColour),
        [FinishColour] = MarkerMesh(FinishColour),
    };

    private static readonly Dictionary<Color32, Lazy<Mesh>> EdgePipMeshes = new()
    {
        [RingColour] = EdgePipMesh(RingColour),
        [StarColour] = EdgePipMesh(StarColour),
        [PointColour] = EdgePipMesh(PointColour),
        [FinishColour] = EdgePipMesh(FinishColour),
    };

    /// <summary>Turns the torus, which lies flat, upright to face along +Z.</summary>
    private static Quaternion StandUp => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>The templates in mission-number order, inactive, under <paramref name="parent"/>.</summary>
    public static List<SceneObject> BuildAll(Runtime runtime, MissionCourses courses, SceneObject parent, RenderTexture preview) =>
        [.. Enumerable.Range(0, MissionCourses.MissionCount).Select(no => Build(runtime, courses, no, parent, preview))];

    private static SceneObject Build(Runtime runtime, MissionCourses courses, int missionNo, SceneObject parent, RenderTexture preview)
    {
        var root = runtime.CreateObject($"Mission{missionNo}", parent, active: false);
        switch (missionNo)
        {
            case 1 or 10:
                BuildEndPoint(runtime, root, courses.EndPoint(missionNo));
                break;
            case 2 or 4 or 7:
                BuildPassengerMission(runtime, root, missionNo, courses.Passenger(missionNo), preview);
                break;
            default:
                BuildCourse(runtime, root, courses.Course(missionNo), star: missionNo is 6 or 11);
                if (missionNo == 5)
                    BuildFinish(runtime, root, courses.FinishTarget);
                break;
        }
        return root;
    }

    private static void BuildCourse(Runtime runtime, SceneObject root, IReadOnlyList<Vector3> course, bool star)
    {
        if (star)
            root.AddComponent<VisualSpinner>(spinner => { spinner.Axis = Vector3.UnitZ; spinner.DegreesPerSecond = 90f; });
        for (var i = 0; i < course.Count; i++)
        {
            var from = i == 0 ? course[0] - (course[1] - course[0]) : course[i - 1];
            var to = i == course.Count - 1 ? course[i] + (course[i] - course[i - 1]) : course[i + 1];
            var item = runtime.CreateObject(star ? $"Star{i}" : $"Ring{i}", root);
            item.Tag = RingTag;
            item.Transform.Position = course[i];
            item.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY);
            item.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = star ? StarZone : RingZone;
            });
            var look = runtime.CreateObject(star ? "StarMesh" : "RingMesh", item);
            look.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = (star ? StarMesh : RingMesh).Value;
                r.Material = Glow;
            });
            AddMarker(runtime, item, star ? StarColour : RingColour);
        }
    }

    private static void BuildFinish(Runtime runtime, SceneObject root, Vector3 at)
    {
        var finish = runtime.CreateObject("FinishTarget", root, active: false);
        finish.Tag = WinsTag;
        finish.Transform.Position = at;
        finish.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            // Tall enough that flying low over the square reaches it as well as landing on it.
            c.Center = new Vector3(0f, 12f, 0f);
            c.Size = new Vector3(40f, 24f, 40f);
        });
        finish.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = FinishMesh.Value;
            r.Material = Beam;
        });
        AddMarker(runtime, finish, FinishColour);
    }

    private static void BuildEndPoint(Runtime runtime, SceneObject root, PavementSpot spot) =>
        BuildPoint(runtime, root, "EndPoint", spot, endPoint: true);

    /// <summary>A stop zone in the kerb lane beside a pavement spot, lit by a green column of light.</summary>
    private static ActivateTrigger BuildPoint(Runtime runtime, SceneObject root, string name, PavementSpot spot, bool endPoint)
    {
        var point = runtime.CreateObject(name, root);
        point.Transform.Position = spot.StopPoint;
        point.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spot.Heading);
        point.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, StopZone.Y * 0.5f, 0f);
            c.Size = StopZone;
        });
        point.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = BeamMesh.Value;
            r.Material = Beam;
        });
        var onPavement = runtime.CreateObject("Pavement", point);
        onPavement.Transform.Position = spot.Position;
        var inLane = runtime.CreateObject("KerbLane", point);
        inLane.Transform.Position = spot.StopPoint;
        AddMarker(runtime, point, PointColour);
        // An end point's truck stop is PickPos and its destination DropPos; a pick-up point has them the other way round.
        return point.AddComponent<ActivateTrigger>(t =>
        {
            t.EndPoint = endPoint;
            t.PickPoint = !endPoint;
            t.PickPos = endPoint ? inLane.Transform : onPavement.Transform;
            t.DropPos = endPoint ? onPavement.Transform : inLane.Transform;
        });
    }

    private static void BuildPassengerMission(Runtime runtime, SceneObject root, int missionNo, PassengerRoute route, RenderTexture preview)
    {
        var passenger = FigureBuilder.Build(runtime, "Passenger", TruckFigures.Passengers[missionNo], root);
        passenger.Transform.Position = route.PickUp.Position;
        // The follow camera needs a body to follow; this one only carries the figure's placement.
        passenger.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
            b.DetectCollisions = false;
        });
        var pickUp = BuildPoint(runtime, root, "PickPoint", route.PickUp, endPoint: false);
        var dropOff = BuildPoint(runtime, root, "DropPoint", route.DropOff, endPoint: true);
        var displayCam = BuildPreviewCamera(runtime, root, route.PickUp, preview);
        root.AddComponent<MissionHandler>(h =>
        {
            h.MissionNo = missionNo;
            h.Passenger = passenger;
            h.DisplayCam = displayCam;
            h.PickPoint = pickUp;
            h.DropPoint = dropOff;
            h.DropMessage = route.DropMessage;
        });
    }

    /// <summary>Looks at the waiting passenger from over the road, for the few seconds of the preview.</summary>
    private static SceneObject BuildPreviewCamera(Runtime runtime, SceneObject root, PavementSpot spot, RenderTexture preview)
    {
        var holder = runtime.CreateObject("DisplayCam", root, active: false);
        var across = new Vector3(spot.StopPoint.X - spot.Position.X, 0f, spot.StopPoint.Z - spot.Position.Z);
        var outwards = across.LengthSquared() > 1e-4f ? Vector3.Normalize(across) : Vector3.UnitZ;
        var along = CityHeadings.Forward(spot.Heading);
        holder.Transform.Position = spot.Position + (outwards * 9f) - (along * 5f) + new Vector3(0f, 4.5f, 0f);
        holder.Transform.LookAt(spot.Position + new Vector3(0f, 1.1f, 0f));
        holder.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 45f;
            c.NearClip = 0.3f;
            c.FarClip = 600f;
            c.Depth = -5f;
            c.TargetTexture = preview;
            // It stands still, so every other frame shows the last picture again: only what moves in
            // the small picture by itself (the traffic) moves at half the rate.
            c.KeepPictureFrames = 2;
            c.CullingMask = Camera.AllLayers & ~(1 << MinimapLayer);
            CityBuilder.LimitDrawDistances(c);
            // Shown at its own size over the player's view.
            CityBuilder.FilmSmaller(c, Camera.DetailScaleOf(preview.Height, c.FieldOfView, Canvas.ReferenceHeight, GameplayScene.PlayerFieldOfView));
        });
        return holder;
    }

    private static void AddMarker(Runtime runtime, SceneObject owner, Color32 colour)
    {
        var marker = runtime.CreateObject("MapMarker", owner);
        marker.Layer = MinimapLayer;
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MarkerMeshes[colour].Value;
            r.Material = Glow;
        });
        marker.AddComponent<MissionMarker>(m =>
        {
            m.Target = owner.Transform;
            m.EdgeMesh = EdgePipMeshes[colour].Value;
        });
    }

    /// <summary>A chevron of the target's colour pointing along +Z, its tip at the origin, on a white one that outlines it.</summary>
    private static Lazy<Mesh> EdgePipMesh(Color32 colour) => new(() =>
    {
        var builder = new MeshBuilder();
        AddChevron(builder, length: 15f, width: 6f, height: -0.8f, Color32.White);
        AddChevron(builder, length: 12.5f, width: 3.4f, height: 0f, colour);
        return builder.Build();
    });

    private static void AddChevron(MeshBuilder builder, float length, float width, float height, Color32 colour)
    {
        var spread = 30f * MathF.PI / 180f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var yaw = side * spread;
            var centre = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw)) * ((length - width) * 0.5f);
            builder.AddBox(new Vector3(width, 0.5f, length), MeshTransform.At(centre with { Y = height }, yaw), colour);
        }
    }

    private static Lazy<Mesh> MarkerMesh(Color32 colour) => new(() => new MeshBuilder()
        .AddCylinder(7f, 0.4f, 20, MeshTransform.Identity, colour)
        .AddCylinder(4f, 0.6f, 20, MeshTransform.Identity, Color32.White)
        .Build());

    /// <summary>Five arms round a hub, facing along +Z.</summary>
    private static Mesh BuildStar()
    {
        var builder = new MeshBuilder();
        for (var k = 0; k < 5; k++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.Tau / 5f);
            builder.AddBox(new Vector3(1.2f, 3.6f, 0.7f), new MeshTransform(Vector3.Transform(new Vector3(0f, 2.2f, 0f), turn), turn, Vector3.One), StarColour);
        }
        builder.AddCylinder(1.5f, 0.9f, 20, MeshTransform.At(Vector3.Zero, StandUp), StarColour.Mix(Color32.White, 0.4f));
        return builder.Build();
    }

    /// <summary>A landing square with a ring round it and a tall pink column of light.</summary>
    private static Mesh BuildFinish()
    {
        var builder = new MeshBuilder();
        const int Squares = 6;
        const float Size = 24f;
        var cell = Size / Squares;
        for (var x = 0; x < Squares; x++)
        {
            for (var z = 0; z < Squares; z++)
            {
                var colour = (x + z) % 2 == 0 ? Color32.White : new Color32(30, 30, 40);
                var at = new Vector3(((x + 0.5f) * cell) - (Size * 0.5f), 0.2f, ((z + 0.5f) * cell) - (Size * 0.5f));
                builder.AddBox(at, new Vector3(cell, 0.12f, cell), colour);
            }
        }
        builder.AddTorus(Size * 0.62f, 0.5f, 48, 6, MeshTransform.At(0f, 0.4f, 0f), FinishColour);
        builder.AddCylinder(6f, 60f, 24, MeshTransform.At(0f, 30f, 0f), FinishColour.WithAlpha(60), caps: false);
        return builder.Build();
    }
}
