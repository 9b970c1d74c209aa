/*
 * Assembles complete truck object trees from a TruckDesign, in two forms. BuildTemplate adds
 * physics, car and aircraft controls, effects, cameras and passengers, then hands the parts to a
 * ControlsSwitcher; BuildDisplayModel stops at the look. Both take their meshes from one cache
 * keyed by design and both go through BuildLook, so a visual change there reaches the garage and
 * the world alike. The roots are created inactive and returned that way. Wheels are matched by
 * index throughout, and the wing variants are found again by the name of their parent object.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenery;
using Skyhaul.Game.Scenes.Content;
using Skyhaul.Game.Truck;
using Skyhaul.Vehicles;
using Transform = Skyhaul.Engine.Scene.Transform;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>
/// Puts the trucks together as an editor would have: the drivable templates that the gameplay
/// controller copies into the world, and the display models of the garage. Both share the look:
/// one body mesh, four wheels, six wing variants in the same order, fans, tail surfaces and a
/// seated driver who holds the steering wheel.
/// </summary>
public static class TruckFactory
{
    /// <summary>Extra camera views each truck carries (a bonnet view and a low chase view).</summary>
    public const int MaximumTruckCams = 2;

    /// <summary>Entries of the seated-passenger list: one per mission number.</summary>
    public const int MissionCount = 12;

    /// <summary>
    /// Set on the template's root and again on each object that carries a chassis, wheel or wing
    /// collider, because the tag is given object by object. A new collider object needs it too if
    /// it is to count as part of the player.
    /// </summary>
    public const string PlayerTag = "Player";

    /// <summary>
    /// TruckDesign is a record, so the key compares by value: two equal designs share one mesh set,
    /// and a copy with a single changed measurement gets its own. Entries stay for the life of the
    /// process. Under concurrent calls GetOrAdd may run Build twice for one design, but callers
    /// receive the one result that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<TruckDesign, TruckMeshes> MeshCache = new();

    /// <summary>The ten templates, in truck-number order, inactive under <paramref name="parent"/>.</summary>
    public static IReadOnlyList<SceneObject> BuildAll(Runtime runtime, SceneObject parent) =>
        [.. TruckCatalogue.All.Select(design => BuildTemplate(runtime, design, parent))];

    /// <summary>The ten display models for the garage, in truck-number order, inactive under <paramref name="parent"/>.</summary>
    public static IReadOnlyList<SceneObject> BuildAllDisplayModels(Runtime runtime, SceneObject parent) =>
        [.. TruckCatalogue.All.Select(design => BuildDisplayModel(runtime, design, parent))];

    /// <summary>The wing variants of a template or display model, in catalogue order.</summary>
    public static List<SceneObject> WingVariants(SceneObject truck)
    {
        // Depends on the object name given in BuildLook; if the two strings part ways this returns
        // an empty list and raises no error. Variants that are switched off are listed too, since
        // the children are not filtered.
        var wings = truck.FindChild("Wings");
        return wings is null ? [] : [.. wings.Transform.Children.Select(child => child.Object)];
    }

    /// <summary>
    /// A drivable truck, inactive: the controller copies it into the world and activates the copy.
    /// Everything the truck's <see cref="ControlsSwitcher"/> reaches for is on it and wired.
    /// </summary>
    public static SceneObject BuildTemplate(Runtime runtime, TruckDesign design, SceneObject parent)
    {
        // The root stays inactive while the components below are added and wired.
        var root = runtime.CreateObject($"Truck{design.Number}{design.Name}", parent, active: false);
        root.Tag = PlayerTag;
        var meshes = MeshCache.GetOrAdd(design, TruckMeshes.Build);
        // Passing false leaves the wing halves at the rotation TruckWings.Build gave them, so a
        // template starts with its wings folded.
        var look = BuildLook(runtime, design, meshes, root, wingsUnfolded: false);
        var tuning = TruckTuning.For(design);

        // Starts the body on the car preset's drag values. For truck 0 the centre of mass comes
        // out 0.5 + 0.15 = 0.65 m above the ground and (1.75 - 1.55) / 2 = 0.1 m ahead of the
        // middle of the body.
        root.AddComponent<PhysicsBody>(body =>
        {
            body.Mass = design.Handling.BodyMass;
            body.Drag = tuning.CarBody.drag;
            body.AngularDrag = tuning.CarBody.angularDrag;
            body.Interpolation = BodyInterpolation.Interpolate;
            // Low and midway between the axles: every wheel carries the same load, so the truck sits level.
            body.CenterOfMass = new Vector3(0f, design.WheelRadius + 0.15f, (design.FrontAxle + design.RearAxle) * 0.5f);
        });
        // One child object per box of the body, with the offset on the child's transform and only
        // the size on the collider. An empty list would leave the truck with just its wheel and
        // wing colliders.
        for (var i = 0; i < meshes.Body.Colliders.Count; i++)
        {
            var shape = meshes.Body.Colliders[i];
            var chassis = runtime.CreateObject($"ChassisCollider{i}", root);
            chassis.Tag = PlayerTag;
            chassis.Transform.LocalPosition = shape.Center;
            chassis.AddComponent<BoxCollider>(c => c.Size = shape.Size);
        }
        // Comes back in the same order as look.WheelMeshes (FL, FR, RL, RR). CarController
        // receives both arrays, so the order has to stay the same in each.
        var wheelColliders = BuildWheelColliders(runtime, design, tuning, root);
        var wingColliders = BuildWingColliders(runtime, meshes.Body, root);

        root.AddComponent<CarController>(car =>
        {
            car.WheelColliders = [.. wheelColliders];
            car.WheelMeshes = [.. look.WheelMeshes];
            // Three body styles drive on all four wheels and the rest on the rear pair; a new
            // TruckShape falls into the rear-drive group unless it is named here.
            car.Drive = design.Shape is TruckShape.MonsterTruck or TruckShape.ArmouredHauler or TruckShape.SleekConcept ? DriveWheels.All : DriveWheels.Rear;
            car.MaxSteerAngle = design.Handling.SteerAngle;
            // A quarter of the standstill lock is left at top speed: 30 degrees becomes 7.5 for
            // truck 0, and 38 becomes 9.5 for truck 9.
            car.SteerAngleAtTopSpeed = design.Handling.SteerAngle * 0.25f;
            car.MaxEngineTorque = design.Handling.MotorTorque;
            car.TopSpeed = design.Handling.TopSpeed;
            // Scales the braking and reverse torques by mass against a 1500 kg truck, so heavy
            // trucks are not left with weak brakes. At 3000 kg the factor is 2, giving 10000
            // brake, 20000 handbrake and 5000 reverse torque.
            var weight = design.Handling.BodyMass / 1500f;
            car.MaxBrakeTorque = 5000f * weight;
            car.MaxHandbrakeTorque = 10000f * weight;
            car.ReverseTorque = 2500f * weight;
            car.Downforce = design.Handling.BodyMass * 0.02f;
            // Grip enters twice: here as the cornering limit, from 9 at grip 1.00 to 11.88 at
            // 1.32, and in BuildWheelColliders as tyre stiffness. Tuning one alone would set the
            // two at odds.
            car.MaxCorneringAcceleration = 9f * design.Handling.Grip;
        });
        root.AddComponent<CarUserControl>();
        root.AddComponent<CarEngineAudio>(audio => audio.EngineClip = Sounds.EngineLoop);

        // The garage's steering bar also drives agility in the air. Truck 0 has 10/67 = 0.15, so
        // roll 3.3 and pitch 2.15; truck 9 has 64/67 = 0.96, so roll 4.9 and pitch 2.96.
        var steer = design.Stats.Steer;
        root.AddComponent<AircraftController>(plane =>
        {
            plane.MaxEnginePower = design.Flight.MaxEnginePower;
            plane.TakeOffSpeed = design.Flight.TakeOffSpeed;
            plane.RollEffect = 3f + (2f * steer);
            plane.PitchEffect = 2f + steer;
            // The truck starts as a car: the aircraft controller, its input, its audio and the
            // control surfaces are each added disabled, while the car components above are left as
            // they are created.
            plane.Enabled = false;
        });
        root.AddComponent<AeroplaneUserControl2Axis>(input => input.Enabled = false);
        root.AddComponent<AircraftAudio>(audio =>
        {
            audio.EngineClip = Sounds.EngineLoop;
            audio.WindClip = Sounds.WindLoop;
            audio.Enabled = false;
        });
        root.AddComponent<ControlSurfaceAnimator>(surfaces =>
        {
            surfaces.Elevator = look.Elevator;
            surfaces.Rudder = look.Rudder;
            surfaces.Enabled = false;
        });

        // These three, like the look and the colliders, must exist before the ControlsSwitcher is
        // added, because its set-up stores references to them.
        var effects = BuildEffects(runtime, design, meshes.Body, root);
        var cams = BuildCams(runtime, design, meshes.Body, root);
        var passengers = BuildPassengers(runtime, meshes.Body, root);

        root.AddComponent<ControlsSwitcher>(cs =>
        {
            cs.WingsColliders = wingColliders;
            cs.wheelColliders = [.. wheelColliders];
            // Both sets of wheel and body settings are handed over. The car set is the one already
            // applied to the wheel colliders and to the body's drag, so the starting state agrees
            // with car mode.
            cs.carWheelSetting = tuning.CarWheels;
            cs.aeroplaneWheelSetting = tuning.AeroplaneWheels;
            cs.carRigidbodySettings = tuning.CarBody;
            cs.aeroplaneRigidbodySettings = tuning.AeroplaneBody;
            cs.PassangerSitting = passengers;
            cs.Shadow = look.Shadow;
            cs.ShadowWings = look.ShadowWings;
            cs.BrakeParticle = effects.Brake;
            cs.contactSparkeObj = effects.Sparks;
            cs.Boost = effects.Boost;
            cs.BoostParticle = effects.BoostFlame;
            cs.Wings = look.Wings;
            cs.Cams = cams;
        });
        root.AddComponent<StepStartMotion>();
        return root;
    }

    /// <summary>
    /// The garage's model of a truck, inactive: the same look and wing variants as its template,
    /// with no physics and no vehicle rig. The wings stand unfolded unless asked otherwise.
    /// </summary>
    public static SceneObject BuildDisplayModel(Runtime runtime, TruckDesign design, SceneObject parent, bool wingsUnfolded = true)
    {
        var root = runtime.CreateObject($"DisplayTruck{design.Number}{design.Name}", parent, active: false);
        var meshes = MeshCache.GetOrAdd(design, TruckMeshes.Build);
        var look = BuildLook(runtime, design, meshes, root, wingsUnfolded);
        // BuildLook leaves the plain shadow on and the winged one off; this picks the one that
        // fits the pose, so that a single shadow shows.
        look.Shadow.SetActive(!wingsUnfolded);
        look.ShadowWings.SetActive(wingsUnfolded);
        // Chooses the visible variant by position, overriding BuildLook's choice by style. The
        // index matches the list from WingVariants.
        for (var i = 0; i < look.Wings.Count; i++)
            look.Wings[i].SetActive(i == 0);
        return root;
    }

    /// <summary>
    /// The parts of the look that callers still have to wire or switch. The body shell, fans and
    /// driver are left out because BuildLook finishes them itself.
    /// </summary>
    private sealed record TruckLook(
        SceneObject[] WheelMeshes,
        List<SceneObject> Wings,
        SceneObject Elevator,
        SceneObject Rudder,
        SceneObject Shadow,
        SceneObject ShadowWings);

    /// <summary>
    /// Adds everything visible under the root and returns handles to the movable parts. The driver
    /// comes with it, so display models carry one as well.
    /// </summary>
    private static TruckLook BuildLook(Runtime runtime, TruckDesign design, TruckMeshes meshes, SceneObject root, bool wingsUnfolded)
    {
        // One material serves the shell, wheels, fans and tail surfaces; the shadows and the
        // steering wheel get their own.
        var paint = new Material(Color32.White);
        var body = meshes.Body;
        var shell = runtime.CreateObject("Body", root);
        shell.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = body.Mesh;
            r.Material = paint;
        });

        // Index i means the same wheel here, in WheelNames and in BuildWheelColliders.
        var wheelMeshes = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var wheel = MeshObject(runtime, $"WheelMesh{WheelNames[i]}", root, meshes.Wheel, paint);
            wheel.Transform.LocalPosition = WheelRestCentre(design, i);
            wheelMeshes[i] = wheel;
        }

        var fans = new List<SceneObject>();
        for (var i = 0; i < body.Fans.Count; i++)
        {
            var fan = MeshObject(runtime, $"Fan{i}", root, meshes.FanBlades, paint);
            fan.Transform.LocalPosition = body.Fans[i];
            fans.Add(fan);
        }
        // Each fan object is its own propeller. The loop variable is new on every pass, so each
        // configuration callback sees its own fan.
        foreach (var fan in fans)
        {
            fan.AddComponent<PropellerAnimator>(p =>
            {
                p.Propeller = fan;
                p.MaxRpm = 2400f;
            });
        }
        var elevator = MeshObject(runtime, "Elevator", root, meshes.Elevator, paint);
        elevator.Transform.LocalPosition = body.TailMount;
        var rudder = MeshObject(runtime, "Rudder", root, meshes.Rudder, paint);
        rudder.Transform.LocalPosition = body.TailMount + new Vector3(0f, 0.03f, 0f);

        // WingVariants looks this object up by name and returns its direct children, so only wing
        // variants should be placed under it.
        var wingsParent = runtime.CreateObject("Wings", root);
        var wings = new List<SceneObject>();
        foreach (var style in TruckWings.Styles)
        {
            var variant = TruckWings.Build(runtime, style, meshes.Wing(style), body.WingHinge, wingsParent);
            // A half with no rotation of its own is the unfolded pose; otherwise the folded
            // rotation from TruckWings.Build is kept.
            if (wingsUnfolded)
            {
                foreach (var half in variant.Transform.Children)
                    half.LocalRotation = Quaternion.Identity;
            }
            // Straight is the style shown at first, and also the one whose span sizes the wing
            // colliders and the wide shadow.
            variant.SetActive(style == WingStyle.Straight);
            wings.Add(variant);
        }

        // Two blobs are made up front, one for the body and one as wide as the spread wings, so a
        // change of pose only needs to toggle objects.
        var shadowMaterial = new Material(Color32.White, Shading.TransparentWater);
        var shadow = MeshObject(runtime, "Shadow", root, meshes.Shadow, shadowMaterial);
        var shadowWings = MeshObject(runtime, "ShadowWings", root, meshes.ShadowWings, shadowMaterial);
        shadowWings.SetActive(false);

        BuildDriver(runtime, body, root);
        return new TruckLook(wheelMeshes, wings, elevator, rudder, shadow, shadowWings);
    }

    /// <summary>
    /// Used for both the mesh and the collider objects, in the index order that WheelRestCentre
    /// expects.
    /// </summary>
    private static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>Wheel i at rest: 0 front left, 1 front right, 2 rear left, 3 rear right.</summary>
    private static Vector3 WheelRestCentre(TruckDesign design, int index)
    {
        // Even indexes are left and the first two are front. For truck 0, WheelX is 1.05 - 0.19 +
        // 0.04 = 0.90, so wheel 0 rests at (-0.90, 0.5, 1.75) and wheel 3 at (0.90, 0.5, -1.55).
        var x = index % 2 == 0 ? -design.WheelX : design.WheelX;
        var z = index < 2 ? design.FrontAxle : design.RearAxle;
        return new Vector3(x, design.WheelRadius, z);
    }

    private static WheelCollider[] BuildWheelColliders(Runtime runtime, TruckDesign design, TruckTuning tuning, SceneObject root)
    {
        // The same settings place the collider and set its spring, so the two must not be read
        // from different presets. As an illustration, 0.3 m of travel with a target of 0.5 puts
        // the collider 0.15 m above the wheel's rest centre.
        var settings = tuning.CarWheels;
        var colliders = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            var wheel = runtime.CreateObject($"Wheel{WheelNames[i]}", root);
            wheel.Tag = PlayerTag;
            // The collider sits at the fully compressed wheel centre; the spring holds the wheel at its target on the travel.
            wheel.Transform.LocalPosition = WheelRestCentre(design, i) + new Vector3(0f, settings.suspensionDistance * (1f - settings.targetPos), 0f);
            colliders[i] = wheel.AddComponent<WheelCollider>(w =>
            {
                w.Radius = design.WheelRadius;
                w.Mass = settings.mass;
                w.SuspensionDistance = settings.suspensionDistance;
                w.ForceAppPointDistance = settings.forceApplyDistance;
                w.Spring = settings.spring;
                w.Damper = settings.damper;
                w.TargetPosition = settings.targetPos;
                // Only the stiffness differs from the default curves, and it is equal along and
                // across the tyre: 1.00 for truck 0 and 1.32 for truck 9.
                var forward = WheelFriction.DefaultForward;
                forward.Stiffness = design.Handling.Grip;
                var sideways = WheelFriction.DefaultSideways;
                sideways.Stiffness = design.Handling.Grip;
                w.ForwardFriction = forward;
                w.SidewaysFriction = sideways;
            });
        }
        return colliders;
    }

    private static SceneObject BuildWingColliders(Runtime runtime, TruckBody body, SceneObject root)
    {
        // Created inactive and passed to the ControlsSwitcher. The boxes take the Straight style's
        // size whichever variant is shown, so changing wings changes the look and not the
        // collision shape.
        var group = runtime.CreateObject("WingsColliders", root, active: false);
        group.Tag = PlayerTag;
        group.Transform.LocalPosition = body.WingHinge;
        var span = TruckWings.HalfSpan(WingStyle.Straight);
        var chord = TruckWings.RootChord(WingStyle.Straight);
        foreach (var side in new[] { -1f, 1f })
        {
            var half = runtime.CreateObject(side < 0 ? "LeftWingCollider" : "RightWingCollider", group);
            half.Tag = PlayerTag;
            // The box is centred half a span out from the hinge and half a chord forward, so it
            // reaches from HingeOffset to the tip and from the hinge line to one chord ahead of
            // it.
            half.Transform.LocalPosition = new Vector3(side * (TruckWings.HingeOffset + (span * 0.5f)), 0f, chord * 0.5f);
            half.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(span, 0.12f, chord);
                // A wing tip that brushes a tree or a front 3.7 m out would otherwise swing the truck into it.
                c.PushesWithoutTurning = true;
            });
        }
        return group;
    }

    /// <summary>
    /// Handles to the effect groups, so that the ControlsSwitcher can toggle a whole group and need
    /// not know how many emitters are in it.
    /// </summary>
    private sealed record TruckEffects(SceneObject Boost, SceneObject BoostFlame, SceneObject Brake, SceneObject Sparks);

    private static TruckEffects BuildEffects(Runtime runtime, TruckDesign design, TruckBody body, SceneObject root)
    {
        var boost = runtime.CreateObject("Boost", root);
        var flame = runtime.CreateObject("BoostParticle", root, active: false);
        // Each exhaust tip gets two emitters at the same spot: long-lived smoke in the Boost group
        // and a short, fast flame in the group that starts inactive.
        for (var i = 0; i < body.Exhausts.Count; i++)
        {
            var tip = body.Exhausts[i];
            Emitter(runtime, $"Exhaust{i}", boost, tip.Position, tip.Direction, p =>
            {
                p.StartColor = new Vector4(1f, 0.56f, 0.18f, 0.75f);
                p.StartSpeed = 5f;
                p.StartLifetime = 1f;
                p.StartSize = 0.22f;
                p.EndSizeScale = 2.4f;
                p.EmissionRate = 36f;
                p.ShapeAngle = 8f;
                p.Drag = 1.5f;
            });
            Emitter(runtime, $"BoostFlame{i}", flame, tip.Position, tip.Direction, p =>
            {
                p.StartColor = new Vector4(0.72f, 0.88f, 1f, 1f);
                p.StartSpeed = 10f;
                p.StartLifetime = 0.35f;
                p.StartSize = 0.34f;
                p.EndSizeScale = 0.25f;
                p.EmissionRate = 90f;
                p.ShapeAngle = 4f;
            });
        }
        // Fans add to the boost flame only. The emitter sits 0.1 m behind the fan and blows
        // backwards, as the truck faces +Z.
        foreach (var fan in body.Fans)
        {
            Emitter(runtime, "FanFlame", flame, fan + new Vector3(0f, 0f, -0.1f), -Vector3.UnitZ, p =>
            {
                p.StartColor = new Vector4(0.6f, 0.8f, 1f, 0.9f);
                p.StartSpeed = 8f;
                p.StartLifetime = 0.3f;
                p.StartSize = 0.45f;
                p.EndSizeScale = 0.2f;
                p.EmissionRate = 70f;
                p.ShapeAngle = 6f;
                p.ShapeRadius = 0.15f;
            });
        }

        var brake = runtime.CreateObject("BrakeParticle", root, active: false);
        foreach (var side in new[] { -1f, 1f })
        {
            // The puffs start 0.1 m outside the body, a little below and behind the wing hinge,
            // and stream outwards, up and back. Normalising keeps the direction at length one,
            // which Emitter's test on Y relies on.
            var at = new Vector3(side * (design.HalfWidth + 0.1f), body.WingHinge.Y - 0.1f, body.WingHinge.Z - 0.5f);
            Emitter(runtime, side < 0 ? "AirBrakeLeft" : "AirBrakeRight", brake, at, Vector3.Normalize(new Vector3(side, 0.5f, -0.4f)), p =>
            {
                p.StartColor = new Vector4(0.94f, 0.96f, 1f, 0.55f);
                p.StartSpeed = 3f;
                p.StartLifetime = 0.8f;
                p.StartSize = 0.35f;
                p.EndSizeScale = 3f;
                p.EmissionRate = 30f;
                p.ShapeAngle = 30f;
                p.Drag = 2f;
                p.Blend = ParticleBlend.Alpha;
            });
        }

        // With no loop, no start on activation and an emission rate of zero, nothing appears until
        // the system is played; then 36 sparks leave in one burst.
        var sparks = Emitter(runtime, "ContactSparks", root, new Vector3(0f, design.WheelRadius, 0f), Vector3.UnitY, p =>
        {
            p.Looping = false;
            p.PlayOnActivate = false;
            p.BurstCount = 36;
            p.EmissionRate = 0f;
            p.Duration = 0.35f;
            p.StartLifetime = 0.45f;
            p.StartSpeed = 7f;
            p.SpeedVariation = 0.5f;
            p.ShapeAngle = 75f;
            p.GravityModifier = 1.2f;
            p.StartSize = 0.07f;
            p.EndSizeScale = 0.4f;
            p.StartColor = new Vector4(1f, 0.8f, 0.32f, 1f);
        });
        return new TruckEffects(boost, flame, brake, sparks);
    }

    private static SceneObject Emitter(Runtime runtime, string name, SceneObject parent, Vector3 localPosition, Vector3 direction, Action<ParticleSystem> configure)
    {
        var emitter = runtime.CreateObject(name, parent);
        emitter.Transform.LocalPosition = localPosition;
        // A look rotation is undefined when the up vector runs along the direction, so a nearly
        // vertical emitter uses -Z as up. The sparks point straight up and need this; the
        // air-brake puffs, with Y about 0.42, keep the usual up.
        var up = MathF.Abs(direction.Y) > 0.9f ? -Vector3.UnitZ : Vector3.UnitY;
        emitter.Transform.LocalRotation = Transform.LookRotation(direction, up);
        emitter.AddComponent(configure);
        return emitter;
    }

    /// <summary>
    /// Returns the bonnet view and then the chase view, as many as MaximumTruckCams states; a
    /// further view means raising that constant. Both objects are inactive and their cameras
    /// disabled, so neither renders until both are switched on.
    /// </summary>
    private static List<SceneObject> BuildCams(Runtime runtime, TruckDesign design, TruckBody body, SceneObject root)
    {
        var bonnet = runtime.CreateObject("BonnetCam", root, active: false);
        bonnet.Transform.LocalPosition = body.BonnetView;
        // 0.06 radians tips the view down by about 3.4 degrees.
        bonnet.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f);
        bonnet.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 65f;
            c.NearClip = 0.1f;
            c.FarClip = 1400f;
            c.Enabled = false;
        });

        var chase = runtime.CreateObject("SideChaseCam", root, active: false);
        // Behind the truck and off to its right, measured from the body so that larger trucks stay
        // in frame. For truck 0 the eye is at (3.85, 1.0, -5.3) and looks at (0, 1.3, 3.7), a
        // point 1 m ahead of the nose.
        var eye = new Vector3(design.HalfWidth + 2.8f, 1.0f, design.Back - 2.6f);
        chase.Transform.LocalPosition = eye;
        chase.Transform.LocalRotation = Transform.LookRotation(new Vector3(0f, 1.3f, design.Front + 1f) - eye, Vector3.UnitY);
        chase.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.2f;
            c.FarClip = 1400f;
            c.Enabled = false;
        });
        return [bonnet, chase];
    }

    /// <summary>Seated passengers of the passenger missions, at the mission numbers' entries; the other entries stay empty.</summary>
    private static List<SceneObject?> BuildPassengers(Runtime runtime, TruckBody body, SceneObject root)
    {
        // Filled with nulls from an array because a list made with capacity alone has no entries
        // to assign to. A mission number of MissionCount or more would throw at the assignment
        // below.
        var seats = new List<SceneObject?>(new SceneObject?[MissionCount]);
        foreach (var (missionNo, outfit) in TruckFigures.Passengers)
        {
            var passenger = TruckFigures.BuildSeated(runtime, $"Passenger{missionNo}", root, body.PassengerSeat, outfit);
            passenger.SetActive(false);
            seats[missionNo] = passenger;
        }
        return seats;
    }

    /// <summary>
    /// The driver on the left seat, hands pinned to the wheel rim at ten to two and feet to the
    /// pedals. The hand targets ride on a pivot that turns with the wheel.
    /// </summary>
    private static void BuildDriver(Runtime runtime, TruckBody body, SceneObject root)
    {
        // The column, feet and driver are all placed from the seat point, so moving the seat in
        // the body moves the whole driving position together.
        var seat = body.DriverSeat;
        var column = runtime.CreateObject("SteeringColumn", root);
        column.Transform.LocalPosition = seat + new Vector3(0f, 0.86f, 0.5f);
        column.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 35f * MathF.PI / 180f);
        // The pivot shares the column's origin, so turning it carries both hand targets round the
        // rim. At (±0.14, 0.09) they lie about 0.17 m from the centre and 33 degrees above level.
        // Hands and SteeringWheel are siblings, which is why the driver handler is given both.
        var hands = runtime.CreateObject("Hands", column);
        var rightHand = runtime.CreateObject("RightHandTarget", hands);
        rightHand.Transform.LocalPosition = new Vector3(0.14f, 0.09f, 0f);
        var leftHand = runtime.CreateObject("LeftHandTarget", hands);
        leftHand.Transform.LocalPosition = new Vector3(-0.14f, 0.09f, 0f);
        var wheel = MeshObject(runtime, "SteeringWheel", column, SteeringWheelMesh.Value, new Material(Color32.White));

        // The foot targets hang from the root and not from the column, so steering does not move
        // the feet.
        var rightFoot = runtime.CreateObject("RightFootTarget", root);
        rightFoot.Transform.LocalPosition = seat + new Vector3(0.12f, 0.1f, 0.56f);
        var leftFoot = runtime.CreateObject("LeftFootTarget", root);
        leftFoot.Transform.LocalPosition = seat + new Vector3(-0.12f, 0.1f, 0.52f);

        var driver = TruckFigures.BuildSeated(runtime, "Driver", root, seat, TruckFigures.Driver);
        driver.AddComponent<CarDriverHandler>(d =>
        {
            d.hands = hands;
            d.SteeringWheel = wheel;
            d.IkActive = true;
            d.IKPoints = new CarDriverHandler.IKPointsClass
            {
                RightHand = rightHand,
                LeftHand = leftHand,
                RightFoot = rightFoot,
                LeftFoot = leftFoot,
            };
        });
    }

    /// <summary>
    /// The wheel takes no design, so one mesh serves the drivers of all trucks; it is built when
    /// the first driver is.
    /// </summary>
    private static readonly Lazy<Mesh> SteeringWheelMesh = new(TruckParts.SteeringWheel);

    /// <summary>
    /// Leaves the part at its parent's origin; callers that need an offset set it afterwards, while
    /// the shadows and the steering wheel stay there.
    /// </summary>
    private static SceneObject MeshObject(Runtime runtime, string name, SceneObject parent, Mesh mesh, Material material)
    {
        var part = runtime.CreateObject(name, parent);
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return part;
    }

    /// <summary>Every mesh of one truck, built once and shared by its template and its display model.</summary>
    private sealed class TruckMeshes
    {
        /// <summary>
        /// Filled by Build after the object is made, one pair per entry of TruckWings.Styles.
        /// Asking Wing for a style outside that list throws KeyNotFoundException.
        /// </summary>
        private readonly Dictionary<WingStyle, (Mesh Right, Mesh Left)> _wings = [];

        public required TruckBody Body { get; init; }
        public required Mesh Wheel { get; init; }
        public required Mesh FanBlades { get; init; }
        public required Mesh Elevator { get; init; }
        public required Mesh Rudder { get; init; }
        public required Mesh Shadow { get; init; }
        public required Mesh ShadowWings { get; init; }

        public (Mesh Right, Mesh Left) Wing(WingStyle style) => _wings[style];

        public static TruckMeshes Build(TruckDesign design)
        {
            // Tip to tip: hinge offset plus half span, on both sides. The winged shadow adds a 0.4
            // m margin to this, whereas the plain one follows the body: 2.6 by 5.8 m for truck 0.
            var wingSpan = 2f * (TruckWings.HingeOffset + TruckWings.HalfSpan(WingStyle.Straight));
            var meshes = new TruckMeshes
            {
                Body = TruckBodyBuilder.Build(design),
                Wheel = TruckParts.Wheel(design),
                FanBlades = TruckParts.FanBlades(design),
                Elevator = TruckParts.Elevator(design),
                Rudder = TruckParts.Rudder(design),
                Shadow = TruckParts.ShadowBlob(design.Width + 0.5f, design.Length + 0.4f),
                ShadowWings = TruckParts.ShadowBlob(wingSpan + 0.4f, design.Length + 0.8f),
            };
            // The wings are added before the set is returned, so the cache never hands out one
            // without them.
            foreach (var style in TruckWings.Styles)
                meshes._wings[style] = TruckWings.Halves(design, style);
            return meshes;
        }
    }
}
