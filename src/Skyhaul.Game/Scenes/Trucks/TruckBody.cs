/*
 * Turns a truck design into one mesh plus the points where its moving parts and occupants go.
 * TruckBodyBuilder.Build makes a throwaway builder; its shape method lays down cab, load,
 * exhausts, wing hinge and tail mount, then the running gear and fan ducts common to the families
 * are added. The drawing methods append to one mesh builder and collider list, and leave mount
 * positions in fields that are read once, when the TruckBody is assembled at the end. In the
 * truck's frame +Z is forward, +Y is up and the driver sits on the -X side, so a "front" value is
 * larger than its "back".
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>A solid box of the truck's chassis, in the truck's frame.</summary>
internal readonly record struct BoxShape(Vector3 Center, Vector3 Size);

/// <summary>An exhaust pipe's open end and the way it blows.</summary>
internal readonly record struct ExhaustTip(Vector3 Position, Vector3 Direction);

/// <summary>
/// The body mesh of a truck and the places on it where the moving and living parts go: seats,
/// steering wheel, wing hinges, tail surfaces, fans, exhausts and camera points.
/// </summary>
internal sealed class TruckBody
{
    public required Mesh Mesh { get; init; }
    /// <summary>
    /// Coarse boxes covering hood, cab and load. Small fittings such as mirrors, ladders, roll bars
    /// and bumpers exist in the mesh alone, so a new bulky part needs its own entry added beside
    /// its drawing call.
    /// </summary>
    public required IReadOnlyList<BoxShape> Colliders { get; init; }
    /// <summary>
    /// Two tips, the -X one first, since a shape method calls either Exhaust or Stack once. The
    /// direction is a unit vector, straight back for pipes and straight up for stacks.
    /// </summary>
    public required IReadOnlyList<ExhaustTip> Exhausts { get; init; }

    /// <summary>Midpoint between the two wing hinges, on top of the roof.</summary>
    public required Vector3 WingHinge { get; init; }

    /// <summary>Hinge of the elevator flap; the rudder stands on it.</summary>
    public required Vector3 TailMount { get; init; }

    /// <summary>Centres of the two ducted fans at the back.</summary>
    public required IReadOnlyList<Vector3> Fans { get; init; }

    /// <summary>Floor points under the driver's and the passenger's hips.</summary>
    public required Vector3 DriverSeat { get; init; }
    public required Vector3 PassengerSeat { get; init; }

    /// <summary>Where the bonnet camera sits, looking straight ahead.</summary>
    public required Vector3 BonnetView { get; init; }

    /// <summary>Top of the highest part, for the shadow and the cameras.</summary>
    public required float Top { get; init; }
}

/// <summary>
/// Builds a truck's body from primitives into one vertex-coloured mesh: chassis, cab with open
/// windows (so the driver shows), the load or bodywork of its shape family, lamps, bumpers and
/// the mounts for wings, tail and fans.
/// </summary>
internal sealed class TruckBodyBuilder
{
    /// <summary>
    /// The ducts are sized from this: their ring is drawn at radius 0.33 and the wide end of the
    /// tube at 0.35, which leaves a margin around blades of this radius.
    /// </summary>
    public const float FanRadius = 0.3f;

    /// <summary>
    /// Default length of a hooded cab. A family that passes another length to HoodedCab has to
    /// place its load with that same length.
    /// </summary>
    private const float CabLength = 1.7f;
    /// <summary>
    /// Floor to roof. CabOver and Concept set their own roof height instead.
    /// </summary>
    private const float CabHeight = 1.45f;
    /// <summary>
    /// Height of the window sills over the cab floor. With the standard cab it leaves 1.45 - 0.72 =
    /// 0.73 of window opening. Armoured and Concept use their own belt line, but the bonnet view is
    /// still measured from this one.
    /// </summary>
    private const float BeltAboveFloor = 0.72f;
    private const float SeatX = 0.47f;
    private const float SeatBehindCabFront = 1.15f;
    /// <summary>
    /// How far the top of the windscreen lies behind its foot, measured along Z. The roof of a
    /// hooded cab therefore starts at cabFront minus this, which is what the WingsOn calls pass as
    /// the roof's front edge.
    /// </summary>
    private const float WindscreenRake = 0.38f;
    private const float PillarThickness = 0.09f;

    private readonly TruckDesign _d;
    private readonly MeshBuilder _b = new();
    /// <summary>
    /// Handed to the finished TruckBody without copying. That works because a builder is used for
    /// one truck and then dropped.
    /// </summary>
    private readonly List<BoxShape> _colliders = [];
    private readonly List<ExhaustTip> _exhausts = [];
    /// <summary>
    /// Set by WingsOn, which has to be called by the shape method; otherwise the hinge stays at the
    /// truck's origin.
    /// </summary>
    private Vector3 _wingHinge;
    private Vector3 _tailMount;
    /// <summary>
    /// Z of the windscreen's foot, from which the seats and the bonnet view are placed. CabBox sets
    /// it; a cab built without CabBox must set it itself, as CabOver does.
    /// </summary>
    private float _cabFront;
    /// <summary>
    /// Running maximum of the heights reached so far. It is mostly raised through Max, so the order
    /// of parts does not matter there; a plain assignment discards whatever came before it.
    /// </summary>
    private float _top;
    /// <summary>
    /// Height of the fan centres, shared by the drawn ducts and the reported fan positions so that
    /// both move together.
    /// </summary>
    private float _fanY;

    private TruckBodyBuilder(TruckDesign design) => _d = design;

    /// <summary>
    /// The only way to get a builder, as the constructor is private. A fresh one per call keeps the
    /// geometry and mounts of one truck out of the next.
    /// </summary>
    public static TruckBody Build(TruckDesign design)
    {
        var builder = new TruckBodyBuilder(design);
        return builder.BuildBody();
    }

    /// <summary>
    /// Most heights in the shape methods are offsets from this cab floor, so raising the floor in a
    /// design lifts the bodywork with it, while the wheels and axles stay put.
    /// </summary>
    private float F => _d.CabFloor;
    private float Hw => _d.HalfWidth;
    private Color32 Body => _d.BodyColour;
    private Color32 Trim => _d.TrimColour;

    private TruckBody BuildBody()
    {
        // The default has to be in place before the shape runs, because Concept replaces it with a
        // lower value and Fans reads it afterwards.
        _fanY = F + 0.38f;
        // There is no default case: a shape missing here would get only chassis and fans, with its
        // seats, hinge and tail mount worked out from zeros. A new family needs a case and a
        // method that sets all of these.
        switch (_d.Shape)
        {
            case TruckShape.Pickup: Pickup(); break;
            case TruckShape.BoxVan: BoxVan(); break;
            case TruckShape.TowTruck: TowTruck(); break;
            case TruckShape.FireTruck: FireTruck(); break;
            case TruckShape.MonsterTruck: MonsterTruck(); break;
            case TruckShape.Tanker: Tanker(); break;
            case TruckShape.Camper: Camper(); break;
            case TruckShape.CabOver: CabOver(); break;
            case TruckShape.ArmouredHauler: Armoured(); break;
            case TruckShape.SleekConcept: Concept(); break;
        }
        // Chassis needs nothing from the shape method, but Fans must come after it to see the
        // final fan height.
        Chassis();
        Fans();
        // Measured from the cab front that the shape method left behind, so it cannot be worked
        // out before the switch.
        var seatZ = _cabFront - SeatBehindCabFront;
        // The mesh is closed here, so all geometry must have been added by now. The fan centres
        // repeat the 0.62 and 0.16 offsets used in Fans; change both places together or the blades
        // leave their ducts.
        return new TruckBody
        {
            Mesh = _b.Build(),
            Colliders = _colliders,
            Exhausts = _exhausts,
            WingHinge = _wingHinge,
            TailMount = _tailMount,
            Fans = [new Vector3(-0.62f, _fanY, _d.Back - 0.16f), new Vector3(0.62f, _fanY, _d.Back - 0.16f)],
            DriverSeat = new Vector3(-SeatX, F, seatZ),
            PassengerSeat = new Vector3(SeatX, F, seatZ),
            BonnetView = new Vector3(0f, F + BeltAboveFloor + 0.35f, _cabFront + 0.25f),
            Top = _top,
        };
    }

    // ----- The families -----

    private void Pickup()
    {
        // The hood takes what lies between this and the front bumper. A larger offset gives a
        // longer hood and pushes cab and load back, since all that follows is measured from
        // cabFront.
        var cabFront = _d.Front - 1.35f;
        HoodedCab(cabFront, hoodTop: F + 0.42f);
        var cabBack = cabFront - CabLength;
        Bed(cabBack - 0.05f, _d.Back, wallHeight: 0.55f, Body);
        // A roll bar behind the cab, and a trim stripe along the flank.
        RollBar(cabBack - 0.25f, F + 0.55f, F + 1.25f, TruckPalette.Chrome);
        Stripe(cabBack - 0.1f, _d.Front - 0.2f, F + 0.2f, 0.12f, Trim);
        Bumpers(TruckPalette.Chrome, TruckPalette.Chrome);
        RearLamps(_d.Back, F + 0.35f);
        Exhaust(-0.55f);
        // The roof begins 0.38 behind cabFront and the hinge sits 0.75 behind that edge. WingsOn
        // then ends the pylons at the smaller of cabFront - 0.63 and cabFront - 0.43, so they stop
        // 0.25 short of the roof edge.
        WingsOn(cabFront - WindscreenRake - 0.75f, F + CabHeight, cabFront - WindscreenRake);
        Tail(_d.Back + 0.35f, F + 0.55f, strutHeight: 0.45f);
    }

    private void BoxVan()
    {
        var cabFront = _d.Front - 1.05f;
        HoodedCab(cabFront, hoodTop: F + 0.5f);
        // Leaves a gap of 0.08 between the cab's back wall and the box so that they read as two
        // parts.
        var boxFront = cabFront - CabLength - 0.08f;
        CargoBox(boxFront, _d.Back + 0.05f, F - 0.1f, _d.Height, Body);
        // Company livery: a wide band and a rear roller door.
        Band(boxFront, _d.Back + 0.05f, F + 0.55f, 0.5f, Trim);
        RollerDoor(_d.Back + 0.05f, F - 0.05f, _d.Height - 0.15f);
        Bumpers(TruckPalette.Chassis, TruckPalette.Chassis);
        RearLamps(_d.Back + 0.05f, F + 0.15f);
        Exhaust(-0.55f);
        // The hinge lies 0.2 ahead of the box, over the cab, while the pylons still have to stand
        // on the box roof: WingsOn picks boxFront - 0.05 over boxFront + 0.7 for their front end.
        WingsOn(boxFront + 0.2f, _d.Height, boxFront);
        Tail(_d.Back + 0.3f, _d.Height, strutHeight: 0.2f);
    }

    private void TowTruck()
    {
        var cabFront = _d.Front - 1.3f;
        HoodedCab(cabFront, hoodTop: F + 0.45f);
        var cabBack = cabFront - CabLength;
        // Flat deck with rails, then the crane: a post, a raised boom and the hook on its cable.
        var deckTop = F + 0.08f;
        Box(new Vector3(0, deckTop - 0.12f, (cabBack + _d.Back) * 0.5f), new Vector3(_d.Width, 0.24f, cabBack - _d.Back), Trim);
        // Its top is level with the drawn deck, and at 0.3 it is a little thicker than the 0.24
        // slab. The crane gets no collider.
        _colliders.Add(new BoxShape(new Vector3(0, deckTop - 0.15f, (cabBack + _d.Back) * 0.5f), new Vector3(_d.Width, 0.3f, cabBack - _d.Back)));
        Box(new Vector3(-Hw + 0.05f, deckTop + 0.12f, (cabBack + _d.Back) * 0.5f), new Vector3(0.08f, 0.24f, cabBack - _d.Back - 0.2f), Body);
        Box(new Vector3(Hw - 0.05f, deckTop + 0.12f, (cabBack + _d.Back) * 0.5f), new Vector3(0.08f, 0.24f, cabBack - _d.Back - 0.2f), Body);
        var postZ = cabBack - 0.45f;
        Box(new Vector3(0, deckTop + 0.45f, postZ), new Vector3(0.45f, 0.9f, 0.45f), Body);
        // Starts at 0.8, inside the post that reaches 0.9, so the joint is hidden. Its far end is
        // the same point as tip below, from which the cable hangs.
        Beam(new Vector3(0, deckTop + 0.8f, postZ), new Vector3(0, deckTop + 1.45f, _d.Back + 0.15f), 0.22f, Body);
        var tip = new Vector3(0, deckTop + 1.45f, _d.Back + 0.15f);
        // The cable is 0.9 long and centred 0.45 below the tip, so it ends at -0.9. The ring's
        // centre at -1.02 with a radius of 0.12 puts the top of the ring exactly there.
        Box(tip + new Vector3(0, -0.45f, 0), new Vector3(0.03f, 0.9f, 0.03f), TruckPalette.Steel);
        _b.AddTorus(0.12f, 0.035f, 12, 6, MeshTransform.At(tip + new Vector3(0, -1.02f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), TruckPalette.Chrome);
        // Amber beacons on the roof.
        Beacons(cabFront - 0.9f, F + CabHeight, TruckPalette.Amber, TruckPalette.Amber);
        Bumpers(TruckPalette.Chassis, TruckPalette.Chassis);
        RearLamps(_d.Back, deckTop);
        Stack(cabBack + 0.12f, F + CabHeight + 0.3f);
        // The extra 0.06 lifts the pylon tops to 0.16 above the roof, clear of the beacon bar,
        // which is 0.08 high and crosses them at the same Z.
        WingsOn(cabFront - WindscreenRake - 0.75f, F + CabHeight + 0.06f, cabFront - WindscreenRake);
        // Set by hand because the boom takes the place of the usual struts, just above its tip.
        // Without a call to Tail, the overall height has to be raised here as well.
        _tailMount = new Vector3(0, deckTop + 1.6f, _d.Back + 0.55f);
        _top = MathF.Max(_top, deckTop + 1.6f);
    }

    private void FireTruck()
    {
        var cabFront = _d.Front - 1.1f;
        HoodedCab(cabFront, hoodTop: F + 0.5f, cabLength: 2.0f);
        // The 2.0 must equal the cabLength passed to HoodedCab; the 0.06 is the gap between cab
        // and body.
        var bodyFront = cabFront - 2.0f - 0.06f;
        var bodyTop = _d.Height - 0.35f;
        CargoBox(bodyFront, _d.Back, F - 0.2f, bodyTop, Body);
        // Equipment lockers: white shutters between red frames along each side.
        for (var i = 0; i < 3; i++)
        {
            // Three equal bays fill the side with a 0.2 margin at both ends. For a body 4.0 long a
            // bay is 1.2, with centres 0.8, 2.0 and 3.2 behind the body's front; each shutter is
            // 0.14 narrower, which shows the red frame.
            var length = (bodyFront - _d.Back - 0.4f) / 3f;
            var z = bodyFront - 0.2f - (length * (i + 0.5f));
            Panel(new Vector3(Hw + 0.01f, F + 0.7f, z), Vector3.UnitX, new Vector2(length - 0.14f, 0.95f), Trim.Shade(0.9f));
            Panel(new Vector3(-Hw - 0.01f, F + 0.7f, z), -Vector3.UnitX, new Vector2(length - 0.14f, 0.95f), Trim.Shade(0.9f));
        }
        Stripe(_d.Back, _d.Front - 0.15f, F - 0.05f, 0.12f, Trim);
        // The ladder: two rails and rungs, lying on the roof.
        var ladderLength = bodyFront - _d.Back + 1.2f;
        // Places the rear end 0.1 behind the truck. As the ladder is 1.2 longer than the body, its
        // other end reaches 1.1 forward over the cab.
        var ladderZ = _d.Back + (ladderLength * 0.5f) - 0.1f;
        var ladderY = bodyTop + 0.18f;
        Box(new Vector3(-0.45f, ladderY, ladderZ), new Vector3(0.07f, 0.1f, ladderLength), TruckPalette.Chrome);
        Box(new Vector3(0.45f, ladderY, ladderZ), new Vector3(0.07f, 0.1f, ladderLength), TruckPalette.Chrome);
        // The rungs start 0.2 from the rear end and repeat until the front end is passed, so their
        // number follows the length of the truck.
        for (var z = ladderZ - (ladderLength * 0.5f) + 0.2f; z < ladderZ + (ladderLength * 0.5f); z += 0.35f)
            Box(new Vector3(0, ladderY, z), new Vector3(0.9f, 0.04f, 0.04f), TruckPalette.Chrome);
        Box(new Vector3(0, bodyTop + 0.06f, bodyFront - 0.3f), new Vector3(0.5f, 0.12f, 0.5f), TruckPalette.Steel);
        Beacons(cabFront - 0.9f, F + CabHeight, TruckPalette.TailLight, TruckPalette.Beacon);
        Bumpers(TruckPalette.Chrome, TruckPalette.Chassis);
        RearLamps(_d.Back, F + 0.2f);
        Exhaust(-0.6f);
        WingsOn(bodyFront + 0.2f, ladderY + 0.06f, bodyFront);
        // Also covers the ladder in the overall height: the rails end at bodyTop + 0.23 and do not
        // raise it themselves, while the struts reach bodyTop + 0.3.
        Tail(_d.Back + 0.3f, bodyTop, strutHeight: 0.3f);
    }

    private void MonsterTruck()
    {
        var cabFront = _d.Front - 1.25f;
        HoodedCab(cabFront, hoodTop: F + 0.42f, cabLength: 1.55f);
        var cabBack = cabFront - 1.55f;
        Bed(cabBack - 0.05f, _d.Back + 0.15f, wallHeight: 0.5f, Body);
        // Roll cage over the bed, flame stripe, chunky bumpers and exposed suspension.
        RollBar(cabBack - 0.3f, F + 0.5f, F + 1.35f, Trim);
        RollBar(_d.Back + 0.35f, F + 0.5f, F + 1.0f, Trim);
        Box(new Vector3(-Hw + 0.1f, F + 1.2f, (cabBack + _d.Back) * 0.5f), new Vector3(0.08f, 0.08f, cabBack - _d.Back - 0.6f), Trim);
        Box(new Vector3(Hw - 0.1f, F + 1.2f, (cabBack + _d.Back) * 0.5f), new Vector3(0.08f, 0.08f, cabBack - _d.Back - 0.6f), Trim);
        Stripe(cabBack - 0.1f, _d.Front - 0.2f, F + 0.18f, 0.16f, Trim);
        foreach (var axle in new[] { _d.FrontAxle, _d.RearAxle })
        {
            for (var side = -1; side <= 1; side += 2)
            {
                // Two beams per wheel side form a V from the axle up to the raised body, leaning
                // 0.35 forwards and backwards. That lean also keeps a beam from having zero
                // length, which Beam cannot handle.
                Beam(new Vector3(side * 0.55f, _d.WheelRadius, axle), new Vector3(side * 0.75f, F - 0.1f, axle + 0.35f), 0.1f, TruckPalette.Chrome);
                Beam(new Vector3(side * 0.55f, _d.WheelRadius, axle), new Vector3(side * 0.75f, F - 0.1f, axle - 0.35f), 0.1f, TruckPalette.Chrome);
            }
            Box(new Vector3(0, _d.WheelRadius, axle), new Vector3(_d.Width - 0.9f, 0.16f, 0.16f), TruckPalette.Chassis);
        }
        // Given its own height, as the default follows the wheel radius and would not follow the
        // lifted body.
        Bumpers(Trim, Trim, height: F - 0.15f, depth: 0.3f);
        RearLamps(_d.Back + 0.15f, F + 0.3f);
        Exhaust(-0.6f);
        Beacons(cabFront - 0.7f, F + CabHeight, TruckPalette.Headlight, TruckPalette.Headlight);
        WingsOn(cabFront - WindscreenRake - 0.75f, F + CabHeight + 0.06f, cabFront - WindscreenRake);
        Tail(_d.Back + 0.4f, F + 1.0f, strutHeight: 0.25f);
    }

    private void Tanker()
    {
        var cabFront = _d.Front - 1.25f;
        HoodedCab(cabFront, hoodTop: F + 0.5f);
        var tankFront = cabFront - CabLength - 0.2f;
        var tankBack = _d.Back + 0.1f;
        var radius = 0.95f;
        var tankY = F + 0.75f;
        var tankLength = tankFront - tankBack;
        // Cylinders and tori are made around the Y axis; a quarter turn about X lays that axis
        // along Z. The same turn is used for the exhaust pipes and fan ducts.
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // Shortened by 0.3 so that it ends 0.15 inside the tank's length at both ends, where the
        // flattened spheres take over. Those are 0.3 deep and so reach 0.15 beyond tankFront,
        // which stays 0.05 clear of the cab's back wall.
        _b.AddCylinder(radius, tankLength - 0.3f, 20, MeshTransform.At(new Vector3(0, tankY, (tankFront + tankBack) * 0.5f), alongZ), Body);
        // Rounded ends and polished bands.
        _b.AddSphere(1f, 20, 8, new MeshTransform(new Vector3(0, tankY, tankFront - 0.15f), alongZ, new Vector3(radius, 0.3f, radius)), Body);
        _b.AddSphere(1f, 20, 8, new MeshTransform(new Vector3(0, tankY, tankBack + 0.15f), alongZ, new Vector3(radius, 0.3f, radius)), Body);
        for (var i = 0; i < 4; i++)
        {
            // Spreads four bands evenly, the outer ones 0.5 from the ends. On a tank 4.0 long they
            // lie 0.5, 1.5, 2.5 and 3.5 from its back.
            var z = tankBack + 0.5f + ((tankLength - 1f) * i / 3f);
            _b.AddCylinder(radius + 0.03f, 0.12f, 20, MeshTransform.At(new Vector3(0, tankY, z), alongZ), Trim);
        }
        Box(new Vector3(0, tankY + radius + 0.04f, (tankFront + tankBack) * 0.5f), new Vector3(0.5f, 0.06f, tankLength - 0.6f), TruckPalette.Steel);
        Box(new Vector3(0, tankY + radius + 0.1f, tankBack + 1.2f), new Vector3(0.45f, 0.12f, 0.45f), Trim);
        Box(new Vector3(0, tankY + radius + 0.1f, tankFront - 1.2f), new Vector3(0.45f, 0.12f, 0.45f), Trim);
        Box(new Vector3(0, F - 0.05f, (tankFront + tankBack) * 0.5f), new Vector3(1.4f, 0.3f, tankLength), TruckPalette.Chassis);
        // A square box around the round tank, so its corners are solid where nothing is drawn.
        _colliders.Add(new BoxShape(new Vector3(0, tankY, (tankFront + tankBack) * 0.5f), new Vector3(radius * 2f, radius * 2f, tankLength)));
        // Side skirts with the fuel hazard diamond.
        Box(new Vector3(-Hw + 0.08f, F - 0.05f, (tankFront + tankBack) * 0.5f), new Vector3(0.06f, 0.3f, tankLength - 0.4f), TruckPalette.Chrome);
        Box(new Vector3(Hw - 0.08f, F - 0.05f, (tankFront + tankBack) * 0.5f), new Vector3(0.06f, 0.3f, tankLength - 0.4f), TruckPalette.Chrome);
        var diamond = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        Box(new Vector3(0, tankY, tankBack - 0.02f), new Vector3(0.02f, 0.4f, 0.4f), TruckPalette.Amber, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * diamond);
        Bumpers(TruckPalette.Chrome, TruckPalette.Chassis);
        RearLamps(_d.Back + 0.05f, F - 0.05f);
        Stack(cabFront - CabLength - 0.08f, F + CabHeight + 0.35f);
        _top = MathF.Max(_top, tankY + radius + 0.16f);
        WingsOn(tankFront - 0.3f, tankY + radius + 0.2f, tankFront - 0.3f);
        // At x = 0.5 the round shell is about 0.81 above the tank's axis. Struts that start at 0.7
        // × 0.95, about 0.67, begin inside it and show no gap at their feet.
        Tail(_d.Back + 0.5f, tankY + radius * 0.7f, strutHeight: 0.35f);
    }

    private void Camper()
    {
        var cabFront = _d.Front - 1.0f;
        HoodedCab(cabFront, hoodTop: F + 0.48f, cabLength: 1.6f);
        // Uses the 1.6 given to HoodedCab above, plus a gap of 0.04. Windows, door and bunk are
        // all placed from this plane.
        var boxFront = cabFront - 1.6f - 0.04f;
        CargoBox(boxFront, _d.Back + 0.05f, F - 0.1f, _d.Height, Body);
        // The bunk over the cab, rounded off at the front.
        var lutonBottom = F + CabHeight + 0.05f;
        Box(new Vector3(0, (lutonBottom + _d.Height) * 0.5f, boxFront + 0.55f), new Vector3(_d.Width - 0.06f, _d.Height - lutonBottom, 1.1f), Body);
        // The half turn makes the slope fall towards the front. Unturned, as on the tail of
        // Concept, the same wedge falls towards the back. Its rear face overlaps the bunk by
        // 0.005, so no slit opens between them.
        _b.AddWedge(new Vector3(_d.Width - 0.06f, _d.Height - lutonBottom, 0.45f),
            MeshTransform.At(new Vector3(0, (lutonBottom + _d.Height) * 0.5f, boxFront + 1.32f), MathF.PI), Body);
        Panel(new Vector3(0, (lutonBottom + _d.Height) * 0.5f + 0.05f, boxFront + 1.105f), Vector3.UnitZ, new Vector2(1.2f, 0.28f), TruckPalette.Glass);
        // Windows, a door and the swoosh of the livery.
        var windowY = F + 1.05f;
        for (var i = 0; i < 2; i++)
        {
            // On the +X side the door has to fit between the two windows: they cover 0.35 to 1.45
            // and 2.35 to 3.45 behind boxFront, and the door covers 1.55 to 2.25.
            var z = boxFront - 0.9f - (i * 2.0f);
            Panel(new Vector3(Hw + 0.01f, windowY, z), Vector3.UnitX, new Vector2(1.1f, 0.6f), TruckPalette.Glass);
            Panel(new Vector3(-Hw - 0.01f, windowY, z), -Vector3.UnitX, new Vector2(1.1f, 0.6f), TruckPalette.Glass);
        }
        // The flat layers on this wall are stacked by small outward offsets: livery 0.008, windows
        // 0.01, door 0.012, door glass 0.016. Equal offsets would make overlapping panels flicker,
        // and a smaller one here would let the livery cross the door.
        Panel(new Vector3(Hw + 0.012f, F + 0.75f, boxFront - 1.9f), Vector3.UnitX, new Vector2(0.7f, 1.55f), Body.Shade(0.85f));
        Panel(new Vector3(Hw + 0.016f, F + 1.15f, boxFront - 1.9f), Vector3.UnitX, new Vector2(0.4f, 0.4f), TruckPalette.Glass);
        Band(boxFront + 1.1f, _d.Back + 0.05f, F + 0.25f, 0.22f, Trim);
        Band(boxFront + 1.1f, _d.Back + 0.05f, F + 0.5f, 0.08f, Trim.Shade(0.8f));
        Box(new Vector3(-Hw - 0.06f, _d.Height - 0.15f, (boxFront + _d.Back) * 0.5f), new Vector3(0.12f, 0.12f, boxFront - _d.Back - 0.6f), Trim);
        Panel(new Vector3(0, F + 1.2f, _d.Back + 0.04f), -Vector3.UnitZ, new Vector2(0.9f, 0.5f), TruckPalette.Glass);
        // A ladder up the back and a roof vent.
        for (var y = F + 0.2f; y < _d.Height; y += 0.3f)
            Box(new Vector3(0.75f, y, _d.Back - 0.02f), new Vector3(0.4f, 0.04f, 0.05f), TruckPalette.Chrome);
        Box(new Vector3(0, _d.Height + 0.06f, boxFront - 1.5f), new Vector3(0.6f, 0.12f, 0.6f), TruckPalette.Steel);
        Bumpers(TruckPalette.Chassis, TruckPalette.Chassis);
        RearLamps(_d.Back + 0.05f, F + 0.15f);
        Exhaust(-0.55f);
        WingsOn(boxFront + 0.3f, _d.Height + 0.02f, boxFront + 1.1f);
        Tail(_d.Back + 0.3f, _d.Height, strutHeight: 0.2f);
    }

    private void CabOver()
    {
        // Almost at the front of the truck, as there is no hood. This family builds its cab
        // without HoodedCab or CabBox, so it has to supply the collider, _cabFront and _top
        // itself.
        var cabFront = _d.Front - 0.08f;
        var roof = F + 1.6f;
        var cabBack = cabFront - 1.9f;
        var belt = F + BeltAboveFloor;
        // The flat-nosed cab sits over the front wheels; its lower front carries the grille.
        Box(new Vector3(0, (F - 0.55f + belt) * 0.5f, (cabFront + cabBack) * 0.5f), new Vector3(_d.Width, belt - (F - 0.55f), cabFront - cabBack), Body);
        _colliders.Add(new BoxShape(new Vector3(0, (F - 0.55f + roof) * 0.5f, (cabFront + cabBack) * 0.5f), new Vector3(_d.Width, roof - (F - 0.55f), cabFront - cabBack)));
        Greenhouse(cabFront, cabBack, belt, roof, rake: 0.12f);
        Box(new Vector3(0, F - 0.1f, cabFront + 0.01f), new Vector3(1.5f, 0.55f, 0.04f), TruckPalette.Chrome);
        for (var y = F - 0.3f; y < F + 0.15f; y += 0.12f)
            Box(new Vector3(0, y, cabFront + 0.035f), new Vector3(1.4f, 0.04f, 0.02f), TruckPalette.Chassis);
        Headlamps(cabFront + 0.02f, F - 0.35f, 0.25f);
        Panel(new Vector3(0, roof - 0.2f, cabFront - 0.1f), Vector3.UnitZ, new Vector2(_d.Width - 0.2f, 0.16f), Trim);
        Box(new Vector3(0, roof + 0.22f, cabBack + 0.6f), new Vector3(_d.Width - 0.3f, 0.35f, 1.1f), Body);
        _b.AddWedge(new Vector3(_d.Width - 0.3f, 0.35f, 0.5f), MeshTransform.At(new Vector3(0, roof + 0.22f, cabBack + 1.4f), MathF.PI), Body);
        Steps(cabFront - 0.95f, F - 0.45f);
        Mirrors(cabFront - 0.25f, belt + 0.15f);
        // Set back from the flat nose by 0.35, which moves the seat points and the bonnet view
        // back by the same amount.
        _cabFront = cabFront - 0.35f;
        // Covers the roof fairing, which ends at roof + 0.395. A plain assignment is enough
        // because nothing has raised the height yet; the container, stacks and tail below only
        // raise it further.
        _top = roof + 0.4f;
        // A shipping container on the frame behind.
        var containerFront = cabBack - 0.35f;
        CargoBox(containerFront, _d.Back + 0.05f, F - 0.3f, _d.Height, Trim);
        // Upright ribs repeat every 0.3 from near the front until 0.2 short of the back, so a
        // longer truck gets more of them. They end 0.05 inside the container's bottom and top
        // edges.
        for (var z = containerFront - 0.2f; z > _d.Back + 0.2f; z -= 0.3f)
        {
            Box(new Vector3(Hw + 0.015f, (F - 0.3f + _d.Height) * 0.5f, z), new Vector3(0.03f, _d.Height - F + 0.2f, 0.08f), Trim.Shade(0.82f));
            Box(new Vector3(-Hw - 0.015f, (F - 0.3f + _d.Height) * 0.5f, z), new Vector3(0.03f, _d.Height - F + 0.2f, 0.08f), Trim.Shade(0.82f));
        }
        // Stands in the 0.35 gap between cab and container: pipes of radius 0.08 centred 0.15
        // behind the cab touch neither.
        Stack(cabBack - 0.15f, roof + 0.5f);
        Bumpers(TruckPalette.Chassis, TruckPalette.Chassis, height: F - 0.7f);
        RearLamps(_d.Back + 0.05f, F - 0.15f);
        WingsOn(containerFront + 0.2f, _d.Height + 0.02f, containerFront);
        Tail(_d.Back + 0.3f, _d.Height, strutHeight: 0.2f);
    }

    private void Armoured()
    {
        var cabFront = _d.Front - 1.5f;
        // Higher than the usual belt of 0.72, which narrows the window openings to 0.55.
        var belt = F + 0.9f;
        var roof = F + CabHeight;
        var cabBack = cabFront - CabLength;
        // A sloped armour nose instead of a hood.
        Box(new Vector3(0, (F - 0.35f + F + 0.25f) * 0.5f, (cabFront + _d.Front - 0.2f) * 0.5f), new Vector3(_d.Width - 0.1f, 0.6f, _d.Front - 0.2f - cabFront), Body);
        _b.AddWedge(new Vector3(_d.Width - 0.1f, belt - F - 0.25f, _d.Front - 0.2f - cabFront),
            MeshTransform.At(new Vector3(0, (F + 0.25f + belt) * 0.5f, (cabFront + _d.Front - 0.2f) * 0.5f), MathF.PI), Body);
        // One box up to the belt line stands for both the nose block and the slope above it, so
        // the space over the slope is solid too.
        _colliders.Add(new BoxShape(new Vector3(0, (F - 0.35f + belt) * 0.5f, (cabFront + _d.Front) * 0.5f), new Vector3(_d.Width - 0.1f, belt - F + 0.35f, _d.Front - cabFront)));
        CabBox(cabFront, cabBack, belt, roof, rake: 0.15f);
        Box(new Vector3(0, roof + 0.12f, cabBack + 0.6f), new Vector3(0.7f, 0.24f, 0.7f), Trim);
        _b.AddCylinder(0.3f, 0.1f, 12, MeshTransform.At(new Vector3(0, roof + 0.28f, cabBack + 0.6f)), TruckPalette.Chassis);
        // Ram bars, grille slots and plate seams.
        for (var i = -2; i <= 2; i++)
            Box(new Vector3(i * 0.32f, F - 0.05f, _d.Front - 0.16f), new Vector3(0.08f, 0.55f, 0.12f), TruckPalette.Chassis);
        Headlamps(_d.Front - 0.2f, F + 0.15f, 0.18f);
        var boxFront = cabBack - 0.06f;
        CargoBox(boxFront, _d.Back, F - 0.35f, _d.Height, Body);
        foreach (var side in new[] { -1f, 1f })
        {
            Box(new Vector3(side * (Hw + 0.03f), F + 0.2f, (boxFront + _d.Back) * 0.5f), new Vector3(0.06f, 0.9f, boxFront - _d.Back - 0.2f), Trim);
            for (var z = boxFront - 0.4f; z > _d.Back + 0.2f; z -= 0.55f)
                Box(new Vector3(side * (Hw + 0.065f), F + 0.2f, z), new Vector3(0.02f, 0.7f, 0.05f), Trim.Shade(0.75f));
            Box(new Vector3(side * (Hw + 0.03f), F - 0.1f, (cabFront + _d.Front) * 0.5f), new Vector3(0.06f, 0.5f, _d.Front - cabFront - 0.4f), Trim);
        }
        Panel(new Vector3(0, _d.Height - 0.5f, _d.Back - 0.01f), -Vector3.UnitZ, new Vector2(0.9f, 0.12f), TruckPalette.Glass);
        Bumpers(TruckPalette.Chassis, TruckPalette.Chassis, height: F - 0.45f, depth: 0.3f);
        RearLamps(_d.Back, F - 0.1f);
        Exhaust(-0.6f);
        Stripe(_d.Back, _d.Front - 0.3f, F - 0.35f, 0.1f, Trim);
        // Replaces the heights that the cab and cargo box recorded, so it must stay ahead of Tail,
        // which raises the value again to Height + 0.2.
        _top = _d.Height;
        WingsOn(boxFront + 0.2f, _d.Height + 0.02f, boxFront);
        Tail(_d.Back + 0.3f, _d.Height, strutHeight: 0.2f);
    }

    private void Concept()
    {
        var cabFront = _d.Front - 2.0f;
        var belt = F + 0.6f;
        var roof = _d.Height;
        var cabBack = cabFront - 1.55f;
        // A long low nose that slopes down to a thin light bar.
        var noseLength = _d.Front - 0.1f - cabFront;
        // The nose stands just clear of the front tyres' tops.
        var noseTop = (2f * _d.WheelRadius) + 0.06f;
        Box(new Vector3(0, (F - 0.1f + noseTop) * 0.5f, (cabFront + _d.Front - 0.1f) * 0.5f), new Vector3(_d.Width, noseTop - F + 0.1f, noseLength), Body);
        // Fills the space between the nose and the belt line, so the design must keep F + 0.6
        // above noseTop. With a wheel radius of 0.4, noseTop is 0.86 and the cab floor has to be
        // higher than 0.26.
        _b.AddWedge(new Vector3(_d.Width, belt - noseTop, noseLength), MeshTransform.At(new Vector3(0, (noseTop + belt) * 0.5f, (cabFront + _d.Front - 0.1f) * 0.5f), MathF.PI), Body);
        _colliders.Add(new BoxShape(new Vector3(0, (F - 0.1f + belt) * 0.5f, (cabFront + _d.Front) * 0.5f), new Vector3(_d.Width, belt - F + 0.1f, noseLength)));
        Box(new Vector3(0, noseTop - 0.1f, _d.Front - 0.08f), new Vector3(_d.Width - 0.3f, 0.07f, 0.04f), Trim);
        Box(new Vector3(0, F - 0.15f, _d.Front - 0.1f), new Vector3(_d.Width - 0.5f, 0.12f, 0.06f), TruckPalette.Chassis);
        // The raised bottom matches the undersides of the nose and the tail, giving one straight
        // lower edge along the truck.
        CabBox(cabFront, cabBack, belt, roof, rake: 0.55f, lowerBottom: F - 0.1f);
        // A short fastback tail with side skirts, a diffuser and light strips.
        var tailLength = cabBack - _d.Back;
        Box(new Vector3(0, (F - 0.1f + belt) * 0.5f, (cabBack + _d.Back) * 0.5f), new Vector3(_d.Width, belt - F + 0.1f, tailLength), Body);
        // Covers the front four fifths of the tail: centred 0.4 of its length behind the cab, it
        // begins right at the cab's back wall. Left unturned so that the roofline falls towards
        // the back.
        _b.AddWedge(new Vector3(_d.Width - 0.1f, roof - belt - 0.08f, tailLength * 0.8f),
            MeshTransform.At(new Vector3(0, (belt + roof - 0.08f) * 0.5f, cabBack - (tailLength * 0.4f)), 0f), Body);
        _colliders.Add(new BoxShape(new Vector3(0, (F - 0.1f + belt) * 0.5f, (cabBack + _d.Back) * 0.5f), new Vector3(_d.Width, belt - F + 0.1f, tailLength)));
        Stripe(_d.Back + 0.1f, _d.Front - 0.2f, F - 0.05f, 0.06f, Trim);
        Box(new Vector3(0, F + 0.25f, _d.Back - 0.01f), new Vector3(_d.Width - 0.3f, 0.07f, 0.04f), TruckPalette.TailLight);
        for (var i = -3; i <= 3; i++)
            Box(new Vector3(i * 0.22f, F - 0.12f, _d.Back + 0.1f), new Vector3(0.04f, 0.16f, 0.3f), TruckPalette.Chassis);
        Box(new Vector3(-Hw - 0.02f, F - 0.12f, 0), new Vector3(0.06f, 0.14f, _d.Length - 1.4f), TruckPalette.Chassis);
        Box(new Vector3(Hw + 0.02f, F - 0.12f, 0), new Vector3(0.06f, 0.14f, _d.Length - 1.4f), TruckPalette.Chassis);
        Exhaust(-0.45f, y: F - 0.05f);
        _top = roof;
        WingsOn(cabFront - 1.35f, roof + 0.02f, cabFront - 0.55f);
        Tail(_d.Back + 0.35f, belt, strutHeight: 0.3f);
        // Lower than the common 0.38 to suit the low tail. It takes effect because ducts and fan
        // positions are worked out after the shape method returns.
        _fanY = F + 0.25f;
    }

    // ----- Cabs -----

    /// <summary>A cab behind a hood: the hood from the front bumper back to <paramref name="cabFront"/>, then the cab.</summary>
    private void HoodedCab(float cabFront, float hoodTop, float cabLength = CabLength)
    {
        // The hood stops 0.12 short of the truck's front, leaving room for the bumper. Its back
        // meets the cab at cabFront, so cabFront must be smaller than this.
        var hoodFront = _d.Front - 0.12f;
        var bottom = F - 0.3f;
        var belt = F + BeltAboveFloor;
        Box(new Vector3(0, (bottom + hoodTop) * 0.5f, (cabFront + hoodFront) * 0.5f), new Vector3(_d.Width - 0.12f, hoodTop - bottom, hoodFront - cabFront), Body);
        _colliders.Add(new BoxShape(new Vector3(0, (bottom + hoodTop) * 0.5f, (cabFront + hoodFront) * 0.5f), new Vector3(_d.Width - 0.12f, hoodTop - bottom, hoodFront - cabFront)));
        // Grille, lamps and a bonnet scoop line.
        Box(new Vector3(0, (bottom + hoodTop) * 0.5f + 0.02f, hoodFront + 0.015f), new Vector3(1.0f, (hoodTop - bottom) * 0.7f, 0.04f), TruckPalette.Chrome);
        // The number of grille bars follows the height of the hood: a hoodTop of F + 0.42 gives
        // five, F + 0.5 gives six.
        for (var y = bottom + 0.15f; y < hoodTop - 0.1f; y += 0.1f)
            Box(new Vector3(0, y, hoodFront + 0.04f), new Vector3(0.9f, 0.03f, 0.02f), TruckPalette.Chassis);
        Headlamps(hoodFront + 0.01f, hoodTop - 0.2f, 0.2f);
        Box(new Vector3(0, hoodTop + 0.01f, (cabFront + hoodFront) * 0.5f), new Vector3(0.5f, 0.03f, hoodFront - cabFront - 0.2f), Body.Shade(0.88f));
        var cabBack = cabFront - cabLength;
        CabBox(cabFront, cabBack, belt, F + CabHeight, WindscreenRake);
        Mirrors(cabFront - 0.15f, belt + 0.12f);
    }

    /// <summary>The cab's lower tub up to the belt line and its window frames above it.</summary>
    private void CabBox(float cabFront, float cabBack, float belt, float roof, float rake, float? lowerBottom = null)
    {
        // Without an explicit bottom the tub hangs 0.3 below the cab floor, level with the hood in
        // front of it.
        var bottom = lowerBottom ?? F - 0.3f;
        Box(new Vector3(0, (bottom + belt) * 0.5f, (cabFront + cabBack) * 0.5f), new Vector3(_d.Width, belt - bottom, cabFront - cabBack), Body);
        // Reaches from the bottom of the tub to the roof, so the open windows are solid for
        // collisions and the slant of the windscreen is ignored.
        _colliders.Add(new BoxShape(new Vector3(0, (bottom + roof) * 0.5f, (cabFront + cabBack) * 0.5f), new Vector3(_d.Width, roof - bottom, cabFront - cabBack)));
        Greenhouse(cabFront, cabBack, belt, roof, rake);
        // Door seams and handles.
        var doorZ = cabFront - 0.15f;
        foreach (var side in new[] { -1f, 1f })
        {
            Box(new Vector3(side * (Hw + 0.005f), (bottom + belt) * 0.5f, doorZ - 1.05f), new Vector3(0.01f, belt - bottom - 0.1f, 0.02f), Body.Shade(0.7f));
            Box(new Vector3(side * (Hw + 0.02f), belt - 0.12f, doorZ - 0.95f), new Vector3(0.03f, 0.04f, 0.18f), TruckPalette.Chrome);
        }
        // BuildBody reads this later for the seats and the bonnet view.
        _cabFront = cabFront;
        _top = MathF.Max(_top, roof);
    }

    /// <summary>
    /// Window pillars, roof and back wall above the belt line, with the window holes left open and a
    /// dark dashboard and seats inside, so whoever sits in the cab can be seen.
    /// </summary>
    private void Greenhouse(float cabFront, float cabBack, float belt, float roof, float rake)
    {
        // The roof must lie above the belt line. The tub below is a solid box, so dashboard and
        // seats are placed from the belt upwards, where they can be seen through the openings.
        var height = roof - belt;
        var pillarX = Hw - (PillarThickness * 0.5f);
        // In the standard cab the height is 0.73 and the rake 0.38, which gives a lean of about
        // 27.5 degrees and a pillar about 0.82 long.
        var lean = MathF.Atan2(rake, height);
        foreach (var side in new[] { -1f, 1f })
        {
            // Centred halfway along the slant, so its foot is at cabFront and its head at cabFront
            // - rake, where the roof begins. The negative angle about X tips the top backwards.
            Box(new Vector3(side * pillarX, belt + (height * 0.5f), cabFront - (rake * 0.5f)), new Vector3(PillarThickness, MathF.Sqrt((height * height) + (rake * rake)), PillarThickness),
                Body, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -lean));
            Box(new Vector3(side * pillarX, belt + (height * 0.5f), cabFront - rake - 0.55f), new Vector3(PillarThickness, height, 0.1f), Body);
            Box(new Vector3(side * pillarX, belt + (height * 0.5f), cabBack + 0.1f), new Vector3(PillarThickness, height, 0.2f), Body);
        }
        Box(new Vector3(0, roof - 0.05f, (cabFront - rake + cabBack) * 0.5f), new Vector3(_d.Width, 0.1f, cabFront - rake - cabBack), Body);
        Box(new Vector3(0, belt + (height * 0.5f), cabBack + 0.04f), new Vector3(_d.Width - 0.04f, height, 0.08f), Body);
        Panel(new Vector3(0, belt + (height * 0.55f), cabBack - 0.005f), -Vector3.UnitZ, new Vector2(_d.Width - 0.5f, height * 0.5f), TruckPalette.Glass);
        // A dark lining 0.005 in front of the inner face of the back wall; without it the body
        // colour would show through the windows behind the seats.
        Panel(new Vector3(0, belt + (height * 0.5f), cabBack + 0.085f), Vector3.UnitZ, new Vector2(_d.Width - 0.1f, height), TruckPalette.Interior);
        // Dashboard with its instrument hood, and the two seats.
        Box(new Vector3(0, belt + 0.06f, cabFront - 0.25f), new Vector3(_d.Width - 0.2f, 0.12f, 0.4f), TruckPalette.Interior);
        Box(new Vector3(-SeatX, belt + 0.14f, cabFront - 0.32f), new Vector3(0.42f, 0.06f, 0.16f), TruckPalette.Interior.Shade(0.8f));
        // The backrest stands 0.28 behind the point where the hips are reckoned to be.
        var seatZ = cabFront - SeatBehindCabFront - 0.28f;
        foreach (var x in new[] { -SeatX, SeatX })
        {
            Box(new Vector3(x, belt + 0.2f, seatZ), new Vector3(0.5f, 0.5f, 0.12f), TruckPalette.Seat, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f));
            Box(new Vector3(x, belt + 0.55f, seatZ - 0.04f), new Vector3(0.26f, 0.16f, 0.1f), TruckPalette.Seat);
        }
    }

    private void Mirrors(float z, float y)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Box(new Vector3(side * (Hw + 0.08f), y, z), new Vector3(0.16f, 0.03f, 0.03f), TruckPalette.Chassis);
            Box(new Vector3(side * (Hw + 0.17f), y + 0.08f, z), new Vector3(0.05f, 0.26f, 0.14f), TruckPalette.Chassis);
        }
    }

    private void Headlamps(float z, float y, float size)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Box(new Vector3(side * (Hw - 0.3f), y, z), new Vector3(size * 1.4f, size, 0.06f), TruckPalette.Headlight);
            Box(new Vector3(side * (Hw - 0.08f), y, z - 0.02f), new Vector3(0.14f, size * 0.6f, 0.06f), TruckPalette.Amber);
        }
    }

    private void RearLamps(float z, float y)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // The z passed in is the surface the lamps sit on: they sink 0.01 into it and stand
            // out 0.04.
            Box(new Vector3(side * (Hw - 0.14f), y, z - 0.015f), new Vector3(0.2f, 0.26f, 0.05f), TruckPalette.TailLight);
            Box(new Vector3(side * (Hw - 0.14f), y - 0.2f, z - 0.015f), new Vector3(0.2f, 0.1f, 0.05f), TruckPalette.Amber);
        }
    }

    private void Beacons(float z, float roof, Color32 left, Color32 right)
    {
        Box(new Vector3(0, roof + 0.04f, z), new Vector3(1.3f, 0.08f, 0.22f), TruckPalette.Chassis);
        Box(new Vector3(-0.45f, roof + 0.13f, z), new Vector3(0.36f, 0.12f, 0.2f), left);
        Box(new Vector3(0.45f, roof + 0.13f, z), new Vector3(0.36f, 0.12f, 0.2f), right);
        // The lamps end at roof + 0.19, so this clears them by a hair.
        _top = MathF.Max(_top, roof + 0.2f);
    }

    // ----- Loads -----

    private void Bed(float front, float back, float wallHeight, Color32 colour)
    {
        var floorY = F - 0.05f;
        var length = front - back;
        var middle = (front + back) * 0.5f;
        Box(new Vector3(0, floorY - 0.12f, middle), new Vector3(_d.Width, 0.24f, length), colour);
        Box(new Vector3(0, floorY + 0.005f, middle), new Vector3(_d.Width - 0.2f, 0.02f, length - 0.2f), TruckPalette.Chassis);
        Box(new Vector3(-Hw + 0.05f, floorY + (wallHeight * 0.5f), middle), new Vector3(0.1f, wallHeight, length), colour);
        Box(new Vector3(Hw - 0.05f, floorY + (wallHeight * 0.5f), middle), new Vector3(0.1f, wallHeight, length), colour);
        Box(new Vector3(0, floorY + (wallHeight * 0.5f), back + 0.05f), new Vector3(_d.Width, wallHeight, 0.1f), colour);
        Box(new Vector3(0, floorY + (wallHeight * 0.5f), front - 0.05f), new Vector3(_d.Width, wallHeight, 0.1f), colour);
        Box(new Vector3(0, floorY + wallHeight + 0.02f, middle), new Vector3(_d.Width + 0.02f, 0.04f, length), Trim, faces: BoxFaces.Top);
        // One solid block from the underside of the floor slab to the top of the walls. The open
        // inside of the bed is filled, so nothing can drop into it.
        _colliders.Add(new BoxShape(new Vector3(0, floorY + (wallHeight * 0.5f) - 0.12f, middle), new Vector3(_d.Width, wallHeight + 0.24f, length)));
        _top = MathF.Max(_top, floorY + wallHeight);
    }

    /// <summary>
    /// Expects front above back and top above bottom, since the sizes are plain differences.
    /// </summary>
    private void CargoBox(float front, float back, float bottom, float top, Color32 colour)
    {
        var middle = (front + back) * 0.5f;
        Box(new Vector3(0, (bottom + top) * 0.5f, middle), new Vector3(_d.Width, top - bottom, front - back), colour);
        Box(new Vector3(0, top + 0.02f, middle), new Vector3(_d.Width + 0.02f, 0.04f, front - back + 0.02f), colour.Shade(0.85f));
        Box(new Vector3(0, bottom + 0.02f, middle), new Vector3(_d.Width + 0.02f, 0.06f, front - back + 0.02f), TruckPalette.Chassis);
        _colliders.Add(new BoxShape(new Vector3(0, (bottom + top) * 0.5f, middle), new Vector3(_d.Width, top - bottom, front - back)));
        // Counts the roof cap, which lies 0.04 above the collider's top.
        _top = MathF.Max(_top, top + 0.04f);
    }

    private void RollerDoor(float back, float bottom, float top)
    {
        for (var y = bottom + 0.1f; y < top; y += 0.16f)
            Box(new Vector3(0, y, back - 0.01f), new Vector3(_d.Width - 0.3f, 0.025f, 0.02f), TruckPalette.Steel);
        Box(new Vector3(0, bottom + 0.25f, back - 0.025f), new Vector3(0.3f, 0.06f, 0.04f), TruckPalette.Chassis);
    }

    /// <summary>
    /// Takes front before back, the reverse of Stripe; swapped arguments give a negative length.
    /// The panels are flat, sit 0.008 off the flanks and are 0.1 shorter than the span, so they end
    /// just inside the corners.
    /// </summary>
    private void Band(float front, float back, float y, float height, Color32 colour)
    {
        Panel(new Vector3(Hw + 0.008f, y, (front + back) * 0.5f), Vector3.UnitX, new Vector2(front - back - 0.1f, height), colour);
        Panel(new Vector3(-Hw - 0.008f, y, (front + back) * 0.5f), -Vector3.UnitX, new Vector2(front - back - 0.1f, height), colour);
    }

    /// <summary>
    /// Takes back before front, the reverse of Band. These are thin boxes with their inner faces on
    /// the flanks, so they stand out by 0.02.
    /// </summary>
    private void Stripe(float back, float front, float y, float height, Color32 colour)
    {
        Box(new Vector3(Hw + 0.01f, y, (front + back) * 0.5f), new Vector3(0.02f, height, front - back), colour);
        Box(new Vector3(-Hw - 0.01f, y, (front + back) * 0.5f), new Vector3(0.02f, height, front - back), colour);
    }

    private void RollBar(float z, float bottom, float top, Color32 colour)
    {
        var x = Hw - 0.12f;
        Box(new Vector3(-x, (bottom + top) * 0.5f, z), new Vector3(0.09f, top - bottom, 0.09f), colour);
        Box(new Vector3(x, (bottom + top) * 0.5f, z), new Vector3(0.09f, top - bottom, 0.09f), colour);
        // The added 0.09 is one post's thickness, which brings the bar's ends flush with the outer
        // faces of the posts.
        Box(new Vector3(0, top, z), new Vector3((x * 2f) + 0.09f, 0.09f, 0.09f), colour);
        _top = MathF.Max(_top, top + 0.05f);
    }

    private void Steps(float z, float y)
    {
        Box(new Vector3(-Hw + 0.1f, y, z), new Vector3(0.25f, 0.05f, 0.4f), TruckPalette.Steel);
        Box(new Vector3(Hw - 0.1f, y, z), new Vector3(0.25f, 0.05f, 0.4f), TruckPalette.Steel);
    }

    // ----- Running gear and mounts -----

    /// <summary>Frame rails between the axles, axles, and dark mudguards over the wheels.</summary>
    private void Chassis()
    {
        var r = _d.WheelRadius;
        // The rails run at axle height on a low truck and follow the cab floor on a lifted one. A
        // wheel radius of 0.4 with the floor at 0.6 gives 0.4; a radius of 0.8 with the floor at
        // 1.5 gives 1.05.
        var railY = MathF.Max(r, F - 0.45f);
        var from = _d.RearAxle - 0.8f;
        var to = _d.FrontAxle + 0.6f;
        foreach (var x in new[] { -0.55f, 0.55f })
            Box(new Vector3(x, railY, (from + to) * 0.5f), new Vector3(0.16f, 0.24f, to - from), TruckPalette.Chassis);
        foreach (var axle in new[] { _d.FrontAxle, _d.RearAxle })
        {
            // Two wheel widths are taken off so that the axle ends between the wheels. It is drawn
            // before the shape is checked, so the concept has its axles and lacks only the
            // mudguards.
            Box(new Vector3(0, r, axle), new Vector3(_d.Width - (_d.WheelWidth * 2f), 0.14f, 0.14f), TruckPalette.Chassis);
            // The low concept's bodywork already covers its wheels.
            if (_d.Shape == TruckShape.SleekConcept)
                continue;
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * _d.WheelX;
                // A tyre's top is at twice its radius, and the guard floats 0.1 over it, reaching
                // 0.15 past the tyre at front and back.
                Box(new Vector3(x, (2f * r) + 0.1f, axle), new Vector3(_d.WheelWidth + 0.1f, 0.05f, (2f * r) + 0.3f), TruckPalette.Rubber);
            }
        }
    }

    private void Bumpers(Color32 front, Color32 back, float? height = null, float depth = 0.2f)
    {
        var y = height ?? (_d.WheelRadius + 0.12f);
        // The outer face stays 0.06 ahead of the truck's front whatever the depth; a deeper bumper
        // grows inwards.
        Box(new Vector3(0, y, _d.Front - (depth * 0.5f) + 0.06f), new Vector3(_d.Width + 0.06f, 0.26f, depth), front);
        Box(new Vector3(0, y, _d.Back + (depth * 0.5f) - 0.06f), new Vector3(_d.Width + 0.06f, 0.26f, depth), back);
        Box(new Vector3(0, y - 0.02f, _d.Back - 0.02f), new Vector3(0.3f, 0.16f, 0.06f), TruckPalette.Headlight.Shade(0.9f));
    }

    /// <summary>A pair of pipes out of the back under the bumper.</summary>
    private void Exhaust(float x, float? y = null)
    {
        var pipeY = y ?? (_d.WheelRadius - 0.05f);
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        foreach (var side in new[] { -1f, 1f })
        {
            // The sign of x makes no difference, since both sides are built: -0.55 gives tips at
            // -0.55 and then 0.55. The pipe runs forward from here for 0.5.
            var tip = new Vector3(side * -x, pipeY, _d.Back - 0.1f);
            _b.AddCylinder(0.07f, 0.5f, 10, MeshTransform.At(tip + new Vector3(0, 0, 0.25f), alongZ), TruckPalette.Chrome);
            // A dark disc just proud of the pipe's end makes the solid cylinder look hollow.
            _b.AddCylinder(0.05f, 0.02f, 10, MeshTransform.At(tip + new Vector3(0, 0, -0.005f), alongZ), TruckPalette.Rubber);
            _exhausts.Add(new ExhaustTip(tip, -Vector3.UnitZ));
        }
    }

    /// <summary>Two chrome stacks standing behind the cab, blowing upwards.</summary>
    private void Stack(float z, float top)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (Hw - 0.12f);
            var bottom = F - 0.2f;
            _b.AddCylinder(0.08f, top - bottom, 10, MeshTransform.At(new Vector3(x, (bottom + top) * 0.5f, z)), TruckPalette.Chrome);
            _b.AddCylinder(0.06f, 0.02f, 10, MeshTransform.At(new Vector3(x, top + 0.005f, z)), TruckPalette.Rubber);
            // Slightly above the dark disc that closes the pipe, so what is blown out starts
            // outside the mesh.
            _exhausts.Add(new ExhaustTip(new Vector3(x, top + 0.02f, z), Vector3.UnitY));
        }
        _top = MathF.Max(_top, top);
    }

    /// <summary>
    /// The wing hinges at <paramref name="z"/> on a roof at height <paramref name="roof"/>, carried by
    /// two low pylons that stop short of the roof's front edge <paramref name="roofFront"/>.
    /// </summary>
    private void WingsOn(float z, float roof, float roofFront)
    {
        // The smaller of two limits: half a unit ahead of the hinge, or just behind the roof's
        // edge when the hinge is near or beyond it. The pylons are 0.6 long and run back from
        // there.
        var pylonFront = MathF.Min(z + 0.5f, roofFront - 0.05f);
        foreach (var x in new[] { -0.35f, 0.35f })
            Box(new Vector3(x, roof + 0.05f, pylonFront - 0.3f), new Vector3(0.16f, 0.1f, 0.6f), TruckPalette.Chassis);
        // The pylons end at roof + 0.1, so the hinge turns 0.02 above them.
        _wingHinge = new Vector3(0, roof + 0.12f, z);
    }

    /// <summary>Struts carrying the elevator flap and its fin over the back.</summary>
    private void Tail(float z, float standOn, float strutHeight)
    {
        foreach (var x in new[] { -0.5f, 0.5f })
            Box(new Vector3(x, standOn + (strutHeight * 0.5f), z), new Vector3(0.07f, strutHeight, 0.16f), TruckPalette.Chassis);
        // The mount is at the height of the strut tops and 0.1 ahead of their middle. The overall
        // height below counts the struts, not what is later hung on them.
        _tailMount = new Vector3(0, standOn + strutHeight, z + 0.1f);
        _top = MathF.Max(_top, standOn + strutHeight);
    }

    /// <summary>The static ducts of the two fans; their blades are separate parts.</summary>
    private void Fans()
    {
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            // Must give the same points as the Fans list in BuildBody, where separately made
            // blades take their positions from.
            var centre = new Vector3(x, _fanY, _d.Back - 0.16f);
            _b.AddTorus(FanRadius + 0.03f, 0.06f, 18, 6, MeshTransform.At(centre, alongZ), Trim.Shade(0.8f));
            // Left open at both ends so that one can look through the duct at the blades. The
            // quarter turn points the tube's top forwards, so it narrows slightly towards the
            // front.
            _b.AddCylinder(FanRadius + 0.05f, 0.2f, 18, MeshTransform.At(centre + new Vector3(0, 0, 0.06f), alongZ), TruckPalette.Chassis, topRadius: FanRadius + 0.02f, caps: false);
            Box(centre + new Vector3(0, 0, 0.11f), new Vector3(0.14f, 0.14f, 0.1f), TruckPalette.Hub);
        }
    }

    // ----- Primitives -----

    private void Box(Vector3 center, Vector3 size, Color32 colour, Quaternion? rotation = null, BoxFaces faces = BoxFaces.All) =>
        _b.AddBox(size, MeshTransform.At(center, rotation ?? Quaternion.Identity), colour, faces);

    /// <summary>A square beam from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void Beam(Vector3 from, Vector3 to, float thickness, Color32 colour)
    {
        var along = to - from;
        var length = along.Length();
        // The two ends must differ: a zero length would divide by zero here and put invalid
        // numbers into the mesh.
        var rotation = RotationFromUp(along / length);
        _b.AddBox(new Vector3(thickness, length, thickness), MeshTransform.At((from + to) * 0.5f, rotation), colour);
    }

    private void Panel(Vector3 center, Vector3 normal, Vector2 size, Color32 colour)
    {
        // The tangent sets the direction of the panel's width and must not be parallel to the
        // normal. Panels facing front or back run along X, those on the flanks along Z.
        var tangent = MathF.Abs(normal.Z) > 0.5f ? Vector3.UnitX : Vector3.UnitZ;
        _b.AddRectangle(center, normal, tangent, size, colour);
    }

    /// <summary>The rotation that turns +Y onto <paramref name="direction"/>.</summary>
    internal static Quaternion RotationFromUp(Vector3 direction)
    {
        // For a direction of length one, the cross product's length is the sine of the angle from
        // +Y and the dot product its cosine. Callers must normalise first, as Beam does.
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        var sin = axis.Length();
        var cos = Vector3.Dot(Vector3.UnitY, direction);
        // Along the Y axis the cross product vanishes and gives no axis to turn about. Straight up
        // needs no turn; straight down takes a half turn about X, though any level axis would do.
        if (sin < 1e-5f)
            return cos > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Using both sine and cosine keeps angles beyond 90 degrees correct. For +Z the axis is
        // +X, the sine 1 and the cosine 0, which is the quarter turn called alongZ elsewhere in
        // this class.
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }
}
