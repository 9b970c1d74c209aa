/*
 * Shows the catalogue's trucks in one of two scenes, chosen in Build by the fields set in the
 * private constructor. The forecourt scene builds display models, leaves one wing variant active
 * on each, sets them in a grid and picks a camera to suit one truck or many. The city scene
 * instead instantiates the drivable templates in a line from the spawn point. All creates every
 * variant, and SandboxRegistry takes its entries from there.
 */
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Trucks;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// The garage models of the trucks on a forecourt: either the whole fleet side by side, wings
/// folded or out, or one truck close up with a chosen wing variant. The city variant drops copies
/// of the drivable templates onto the street, nose to tail, as the game spawns them.
/// </summary>
public sealed class TruckShowroom : ISandbox
{
    /// <summary>
    /// Distance between neighbouring trucks in a row; the gap between rows and the painted ground
    /// lines are derived from it too.
    /// </summary>
    private const float Spacing = 11f;

    /// <summary>
    /// Generated only when the city variant is first built, so the forecourt scenes do not pay for
    /// it.
    /// </summary>
    private static readonly Lazy<CityLayout> Layout = new(() => CityGenerator.Generate(CitySandbox.CitySeed));

    /// <summary>
    /// Null shows the whole fleet. Otherwise it is used as an index into TruckCatalogue.All but
    /// filled from design.Number, so each design's number must equal its position in the catalogue.
    /// </summary>
    private readonly int? _only;
    private readonly bool _wingsOut;
    /// <summary>
    /// Null lets each truck take a variant by its own number.
    /// </summary>
    private readonly WingStyle? _style;
    private readonly bool _inCity;

    private TruckShowroom(string name, string description, int? only, bool wingsOut, WingStyle? style, bool inCity = false)
    {
        Name = name;
        Description = description;
        _only = only;
        _wingsOut = wingsOut;
        _style = style;
        _inCity = inCity;
    }

    public string Name { get; }
    public string Description { get; }

    /// <summary>The fleet folded, the fleet with wings out, each truck close up, and the six variants on one truck.</summary>
    public static IEnumerable<ISandbox> All
    {
        // Each enumeration creates new instances. The names are what the user types, so they must
        // not clash with each other or with other sandboxes.
        get
        {
            yield return new TruckShowroom("showroom", "All ten trucks side by side, wings folded.", null, wingsOut: false, style: null);
            yield return new TruckShowroom("showroom-wings", "All ten trucks side by side, wings out, each with a different variant.", null, wingsOut: true, style: null);
            foreach (var design in TruckCatalogue.All)
            {
                yield return new TruckShowroom($"showroom{design.Number}", $"Truck {design.Number} ({design.Name}) close up, wings folded.", design.Number, wingsOut: false, style: null);
                yield return new TruckShowroom($"showroom{design.Number}-wings", $"Truck {design.Number} ({design.Name}) close up, wings out.", design.Number, wingsOut: true, style: null);
            }
            yield return new TruckShowroom("showroom-city", "Copies of the ten drivable trucks dropped on a city street, nose to tail.", null, wingsOut: false, style: null, inCity: true);
            // The style's enum name in lower case becomes part of the sandbox name, so renaming a
            // style renames its sandbox.
            foreach (var style in TruckWings.Styles)
                yield return new TruckShowroom($"showroom-{style.ToString().ToLowerInvariant()}", $"Every truck with {style} wings out.", null, wingsOut: true, style: style);
        }
    }

    public void Build(Runtime runtime)
    {
        // The city variant has its own light, ground and camera set-up and ignores the truck, wing
        // and style fields.
        if (_inCity)
        {
            BuildCityLineUp(runtime);
            return;
        }
        var world = VisualWorld.Of(runtime);
        world.Sun.SetAngles(50f, 140f);
        AddGround(runtime);
        var fleet = runtime.CreateObject("Fleet");
        IReadOnlyList<TruckDesign> shown = _only is { } number ? [TruckCatalogue.All[number]] : TruckCatalogue.All;
        for (var i = 0; i < shown.Count; i++)
        {
            var design = shown[i];
            var truck = TruckFactory.BuildDisplayModel(runtime, design, fleet, _wingsOut);
            var variants = TruckFactory.WingVariants(truck);
            // The style's numeric value serves as an index into the variants, so the enum and
            // WingVariants must keep the same order. Without a fixed style the number wraps round:
            // with six variants, truck 7 gets index 1.
            var chosen = (int)(_style ?? (WingStyle)(design.Number % variants.Count));
            // Sets every variant, on or off, so exactly the chosen one is left active whatever
            // state the model came in.
            for (var v = 0; v < variants.Count; v++)
                variants[v].SetActive(v == chosen);
            truck.Transform.Position = new Vector3(Column(i, shown.Count), 0f, Row(i, shown.Count));
            // Turned so that the camera sees a three-quarter view with the wings spread across the picture.
            truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, shown.Count == 1 ? 1.4f : 0.35f);
            truck.SetActive(true);
        }
        AddCamera(runtime, shown.Count);
    }

    private static void BuildCityLineUp(Runtime runtime)
    {
        var layout = Layout.Value;
        var world = runtime.CreateObject("World");
        CityBuilder.Build(runtime, layout, world);
        CityColliders.Build(runtime, layout, world);
        var templates = TruckFactory.BuildAll(runtime, runtime.CreateObject("Templates"));
        var spawn = layout.SpawnPoint;
        var forward = CityHeadings.Forward(spawn.Heading);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spawn.Heading);
        for (var i = 0; i < templates.Count; i++)
        {
            // Each truck stands 9 units further along the street than the last, so the fourth is
            // 27 units from the spawn point. All start 0.4 above it, to drop onto the road rather
            // than begin inside it.
            var truck = runtime.Instantiate(templates[i], spawn.Position + (forward * (i * 9f)) + new Vector3(0f, 0.4f, 0f), heading);
            truck.SetActive(true);
        }
        var rig = runtime.CreateObject("Main Camera");
        rig.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.3f;
            c.FarClip = CityBuilder.ViewDistance;
            c.ClearColor = CityBuilder.SkyColor;
        });
        // With forward along +Z this gives +X. The camera stands 8 units behind the first truck,
        // 12 to that side and 6 up, and looks 30 units along the line.
        var side = Vector3.Cross(Vector3.UnitY, forward);
        var eye = spawn.Position - (forward * 8f) + (side * 12f) + new Vector3(0f, 6f, 0f);
        rig.Transform.Position = eye;
        rig.Transform.LookAt(spawn.Position + (forward * 30f));
    }

    // Two rows of five for the fleet; a single truck stands at the origin.
    private static float Column(int index, int count) => count == 1 ? 0f : ((index % 5) - 2f) * Spacing;

    /// <summary>
    /// Integer division picks the row: index 7 gives row 1 and z = -12.1, while its column is 7 % 5
    /// = 2, the middle one at x = 0.
    /// </summary>
    private static float Row(int index, int count) => count == 1 ? 0f : (index / 5) * -Spacing * 1.1f;

    private static void AddGround(Runtime runtime)
    {
        var b = new MeshBuilder();
        // The slab is 0.2 thick and centred at -0.1, so its top is at y = 0, where the trucks
        // stand.
        b.AddBox(new Vector3(200f, 0.2f, 200f), MeshTransform.At(0f, -0.1f, 0f), new Color32(150, 152, 150));
        // The lines rest on the slab and rise 0.01 above it, which keeps the two surfaces from
        // flickering through each other.
        for (var x = -60f; x <= 60f; x += Spacing)
            b.AddBox(new Vector3(0.15f, 0.01f, 40f), MeshTransform.At(x + (Spacing * 0.5f), 0.005f, -6f), new Color32(236, 236, 226));
        var ground = runtime.CreateObject("Forecourt");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = b.Build();
            r.Material = Material.WhiteLit;
        });
    }

    private void AddCamera(Runtime runtime, int count)
    {
        var rig = runtime.CreateObject("Main Camera");
        rig.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 0.3f;
            c.FarClip = 500f;
            c.ClearColor = new Color32(158, 196, 232);
        });
        Vector3 eye, target;
        if (count == 1)
        {
            // Wings need more room, so the camera backs off along the same direction: a reach of
            // 15 puts it at (11.25, 6.3, 10.5).
            var reach = _wingsOut ? 15f : 10f;
            eye = new Vector3(reach * 0.75f, reach * 0.42f, reach * 0.7f);
            target = new Vector3(0f, 1.3f, 0f);
        }
        else
        {
            eye = new Vector3(4f, _wingsOut ? 36f : 22f, _wingsOut ? 26f : 30f);
            // About halfway between the two rows, which stand at z = 0 and z = -12.1.
            target = new Vector3(0f, 0f, -6f);
        }
        rig.Transform.Position = eye;
        rig.Transform.LookAt(target);
    }
}
