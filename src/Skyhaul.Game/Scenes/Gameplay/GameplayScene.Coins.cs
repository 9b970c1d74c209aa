/*
 * Places the collectable coins of the city. CoinPositions works out where they go from the roads
 * and buildings alone, and BuildCoins turns each position into an object with a trigger box and a
 * child that carries the mesh. The coins hang directly under one root, whose VisualSpinner turns
 * their first children together each frame.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Content;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>Coins to collect: rows along the streets, and single ones on low rooftops for those who fly.</summary>
public sealed partial class GameplayScene
{
    public const string CoinTag = "Coin";
    public const int CoinLayer = 11;
    private const float CoinHeight = 1.3f;
    private const float CoinSpacing = 7f;
    private const int CoinsPerRow = 5;

    /// <summary>
    /// Built when the first coin needs it, then shared by them all. The paler disc is narrower but
    /// thicker than the rim, 0.2 against 0.16, so its faces stand out instead of being buried
    /// inside.
    /// </summary>
    private static readonly Lazy<Mesh> CoinMesh = new(() =>
        new MeshBuilder()
            .AddCylinder(0.7f, 0.16f, 20, new MeshTransform(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One), new Color32(255, 196, 40))
            .AddCylinder(0.5f, 0.2f, 20, new MeshTransform(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One), new Color32(255, 222, 110))
            .Build());

    private static readonly Material CoinMaterial = new(Color32.White, Shading.Unlit);

    private static void BuildCoins(Wiring scene, SceneObject world)
    {
        var runtime = scene.Runtime;
        var root = runtime.CreateObject("Coins", world);
        root.AddComponent<VisualSpinner>();
        foreach (var position in CoinPositions(scene.City))
        {
            var coin = runtime.CreateObject("Coin", root);
            coin.Tag = CoinTag;
            coin.Layer = CoinLayer;
            coin.Transform.Position = position;
            var trigger = coin.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(1.8f, 1.8f, 1.8f);
            // The spin turns only the visual child: the trigger box stays put, so the physics
            // world never has to move it.
            var visual = runtime.CreateObject("CoinVisual", coin);
            // VisualSpinner turns child 0 of each coin, so the visual has to stay the first child.
            visual.Layer = CoinLayer;
            var renderer = visual.AddComponent<MeshRenderer>();
            renderer.Mesh = CoinMesh.Value;
            renderer.Material = CoinMaterial;
        }
    }

    /// <summary>Deterministic for a city: every third street carries a row, every fifth low roof a coin.</summary>
    internal static List<Vector3> CoinPositions(CityLayout city)
    {
        var positions = new List<Vector3>();
        var roadIndex = 0;
        foreach (var road in city.Roads)
        {
            // A row spans 4 gaps of 7, so 28; a road of the least length, 7 * 7 = 49, keeps 10.5
            // clear at each end. Roads refused here do not advance roadIndex.
            if (road.Kind is not (RoadKind.Street or RoadKind.Avenue) || road.Length < CoinSpacing * (CoinsPerRow + 2))
                continue;
            if (roadIndex++ % 3 != 0)
                continue;
            var direction = road.AlongX ? Vector3.UnitX : Vector3.UnitZ;
            var centre = road.Area.Center3(CoinHeight);
            // Steps back half the row, 14, so that the third of the five coins lands on the road's
            // centre.
            var start = centre - direction * (CoinSpacing * (CoinsPerRow - 1) / 2f);
            for (var i = 0; i < CoinsPerRow; i++)
                positions.Add(start + direction * (CoinSpacing * i));
        }
        var roofIndex = 0;
        foreach (var building in city.Buildings)
        {
            // The height test comes first and short-circuits, so tall buildings are not counted:
            // low roofs 0, 5, 10 and so on get a coin.
            if (building.Height > 18f || roofIndex++ % 5 != 0)
                continue;
            positions.Add(building.Footprint.Center3(building.TopY + CoinHeight));
        }
        return positions;
    }
}
