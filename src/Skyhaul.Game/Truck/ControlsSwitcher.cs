/*
 * Switches the truck between two rigs on one body and handles what it touches. Fly or the switch
 * key only sets the request IsFly; OnFrame weighs it against speed and ground contact and calls
 * one of the two switch methods, which enable one rig's components, disable the other's and apply
 * its wheel and body settings. Trigger callbacks keep the ground mark that OnFrame reads and
 * collect coins, rings and wins. Wing shadows, wing colliders and the coin count run on delayed
 * calls, so folding the wings has to cancel what is still pending.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Core;
using Skyhaul.Game.Hud;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Truck;

public enum Control
{
    Car = 0,
    Aeroplane = 1,
}

/// <summary>
/// The player's truck: decides whether the car rig or the aeroplane rig drives it, reacts to the
/// zones and bodies it touches, carries the boost effect and shows the chosen wings.
/// </summary>
public sealed class ControlsSwitcher : Component
{
    /// <summary>
    /// Body values that a switch writes to the truck's physics body; there is one set for each rig.
    /// </summary>
    public sealed class RigidbodySettings
    {
        public float mass = 1f;
        public float drag = 0.1f;
        public float angularDrag = 0.05f;
    }

    /// <summary>
    /// Suspension values that a switch writes to each wheel collider; there is one set for each
    /// rig.
    /// </summary>
    public sealed class WheelSettings
    {
        public float mass = 1f;
        public float suspensionDistance = 0.2f;
        public float forceApplyDistance;
        public float spring;
        public float damper;
        public float targetPos;
    }

    /// <summary>
    /// 40 degrees in radians, the tilt of the wheels in aeroplane mode.
    /// </summary>
    private const float WheelFoldRadians = 0.6981317f;
    /// <summary>The truck flies only when faster than this, in units per second.</summary>
    public const float FlySpeed = 10f;
    /// <summary>
    /// Both the coins a pick-up pays and the number of counting steps, since each step pays one.
    /// </summary>
    private const int CoinValue = 20;

    public Key switchControlsKey = Key.F;
    public PhysicsBody? _rgbd;
    public SceneObject? WingsColliders;
    public WheelCollider?[] wheelColliders = new WheelCollider?[4];
    /// <summary>
    /// Filled from the car controller's wheel meshes in the same order; WheelsRotations picks the
    /// direction of the fold by index.
    /// </summary>
    public Transform?[] wheelTransform = new Transform?[4];
    public WheelSettings carWheelSetting = new();
    public WheelSettings aeroplaneWheelSetting = new();
    public RigidbodySettings carRigidbodySettings = new();
    public RigidbodySettings aeroplaneRigidbodySettings = new();
    public ParticleSystem? SmokeParticle;
    [NotCopied] public List<ParticleSystem> NosParticles = [];
    public List<SceneObject?> PassangerSitting = [];
    public SceneObject? Shadow;
    public SceneObject? ShadowWings;
    public SceneObject? BrakeParticle;
    [NotCopied] public CarEngineAudio? _carAudio;
    [NotCopied] public CarUserControl? _carUserControl;
    [NotCopied] public CarController? _carController;
    [NotCopied] public AircraftAudio? _apAudio;
    [NotCopied] public AircraftController? _apController;
    [NotCopied] public AeroplaneUserControl2Axis? _ap2axis;
    [NotCopied] public ControlSurfaceAnimator? _apCSA;
    [NotCopied] public List<PropellerAnimator?> _apPA = [null, null];
    public SceneObject? contactSparkeObj;
    [NotCopied] public ParticleSystem? contactSparke;
    [NotCopied] public Color32 DefaultColor;
    [NotCopied] public Color32 NosColor;
    /// <summary>
    /// The rig in force. Its value at first activation decides which rig the truck starts with.
    /// </summary>
    public Control currentControl = Control.Car;
    public SceneObject? Boost;
    public SceneObject? BoostParticle;
    public List<SceneObject> Wings = [];
    [NotCopied] public AnimationClips? anim;
    public List<SceneObject> Cams = [];
    [NotCopied] public int CarNo;
    [NotCopied] public bool UseExtrnalBoost;
    /// <summary>
    /// The wish to fly, not the state: it stays true after a landing, so the truck takes off again
    /// once it is fast enough.
    /// </summary>
    [NotCopied] public bool IsFly;
    [NotCopied] public bool OnGround;
    /// <summary>
    /// These two flags mirror the rig in force, so OnFrame runs a switch once per change and not on
    /// every frame.
    /// </summary>
    [NotCopied] public bool AlreadySwitchedToCar;
    [NotCopied] public bool AlreadySwitchedToPlane;
    [NotCopied] public int a;

    /// <summary>Coins of pick-ups not yet counted into the balance; a truck that goes before the count ends pays them at once.</summary>
    private int _coinsStillToCount;

    private readonly List<ParticleSystem> _particleScratch = [];
    /// <summary>
    /// Passed by reference to the wing lookup, so what it records there carries over from one
    /// ChangeWings call to the next.
    /// </summary>
    private bool _reportedUnknownWings;

    /// <summary>Each ground zone the truck is in, with how many of its colliders are inside.</summary>
    private readonly Dictionary<Collider, int> _groundZones = [];

    /// <summary>
    /// Found here and not looked up again in OnFirstActivation, which hands over to a switch method
    /// that needs it.
    /// </summary>
    protected override void OnCreated() => _apController = Object.GetComponent<AircraftController>();

    /// <summary>
    /// The count of a coin runs on the truck, so leaving for the garage or home, or a new truck, cut
    /// it short and lost the rest of the coin; whatever was still to count is paid as the truck goes.
    /// </summary>
    protected override void OnDestroyed()
    {
        // If 5 steps of a single coin have run, 15 are left and are added here in one go.
        if (_coinsStillToCount > 0)
            StoredKeys.Add(Runtime.Settings, StoredKeys.Cash, StoredKeys.CashDefault, _coinsStillToCount);
        _coinsStillToCount = 0;
    }

    /// <summary>
    /// Finds the parts of both rigs, then enters the starting mode. The order matters: ChangeWings
    /// needs CarNo, and the switch at the end works on the fields filled above it. Parts that are
    /// not found stay null and are skipped later.
    /// </summary>
    protected override void OnFirstActivation()
    {
        CarNo = Runtime.Settings.GetInt(StoredKeys.PlayerNo, 0);
        ChangeWings();
        _rgbd = Object.GetComponent<PhysicsBody>();
        // Inactive children are included here and below, since a rig's parts may be switched off
        // while the other one drives.
        _carAudio = Object.GetComponentInChildren<CarEngineAudio>(includeInactive: true);
        _carController = Object.GetComponentInChildren<CarController>(includeInactive: true);
        _carUserControl = Object.GetComponentInChildren<CarUserControl>(includeInactive: true);
        _apPA = [.. Object.GetComponentsInChildren<PropellerAnimator>(includeInactive: true)];
        _ap2axis = Object.GetComponentInChildren<AeroplaneUserControl2Axis>(includeInactive: true);
        _apAudio = Object.GetComponentInChildren<AircraftAudio>(includeInactive: true);
        _apCSA = Object.GetComponentInChildren<ControlSurfaceAnimator>(includeInactive: true);
        // Gathered before the car switch below turns Boost off.
        NosParticles = Boost is null ? [] : Boost.GetComponentsInChildren<ParticleSystem>();
        // The first system's colour stands for the whole effect: NosEffect gives it back to each
        // of them when the boost ends.
        DefaultColor = NosParticles.Count > 0 ? ToColor32(NosParticles[0].StartColor) : default;
        NosColor = new Color32(0, 150, 250, 190);
        ShadowWingsOff();
        contactSparke = contactSparkeObj?.GetComponent<ParticleSystem>();
        if (_carController is not null)
        {
            // Bounded by both lists, so a rig with fewer meshes leaves the remaining slots as they
            // were.
            for (var k = 0; k < wheelTransform.Length && k < _carController.WheelMeshes.Count; k++)
                wheelTransform[k] = _carController.WheelMeshes[k]?.Transform;
        }
        if (currentControl == Control.Aeroplane)
            SwitchToAeroplaneController();
        else
            SwitchToCarController();
    }

    /// <summary>
    /// Picks the rig for this frame. With IsFly set and speed above FlySpeed it is the aeroplane;
    /// with IsFly set but slow and off the ground, the present rig stays; in every other case it is
    /// the car.
    /// </summary>
    protected override void OnFrame()
    {
        var modeAtStart = currentControl;
        // The key asks for the opposite of the rig in force, so pressing it in aeroplane mode
        // clears the wish and the car returns in this same frame.
        if (Runtime.Input.WasPressed(switchControlsKey))
            IsFly = modeAtStart == Control.Car;
        if (IsFly)
        {
            // Without a body the speed counts as 0, so the truck never reaches the aeroplane
            // branch.
            var speed = _rgbd?.Velocity.Length() ?? 0f;
            if (speed > FlySpeed)
            {
                if (!AlreadySwitchedToPlane)
                    SwitchToAeroplaneController();
                return;
            }
            // A truck that loses speed in the air keeps its present rig until it touches a ground
            // zone.
            if (!OnGround)
                return;
        }
        if (!AlreadySwitchedToCar)
            SwitchToCarController();
    }

    /// <summary>
    /// Toggles the wish to fly together with the wings' animation and shadow. It changes no rig
    /// itself; the next OnFrame does that once its conditions hold.
    /// </summary>
    public void Fly()
    {
        if (IsFly)
        {
            IsFly = false;
            anim?.Play("WingsOff");
            // A wing shadow still waiting from the unfolding would otherwise appear under folded
            // wings.
            CancelInvoke(nameof(ShadowWingsOn));
            ShadowWingsOff();
        }
        else
        {
            IsFly = true;
            anim?.Play("WingsOn");
            // Drops a call still pending from an earlier unfolding, so that only the one below
            // runs.
            CancelInvoke(nameof(ShadowWingsOn));
            // One second is the length of the unfold clip, so the shadow and the colliders come
            // when the wings are out.
            Invoke(nameof(ShadowWingsOn), 1f);
        }
    }

    /// <summary>Shows the stored wing variant of this truck and takes its unfold animation.</summary>
    public void ChangeWings()
    {
        var stored = StoredKeys.ChosenWings(Runtime.Settings, Runtime.Log, CarNo, Wings.Count, ref _reportedUnknownWings);
        for (var i = 0; i < Wings.Count; i++)
        {
            var shown = i == stored;
            Wings[i].SetActive(shown);
            // A variant without clips leaves the previous animation in place.
            if (shown)
                anim = Wings[i].GetComponent<AnimationClips>() ?? anim;
        }
        // With the wings already out, the newly shown variant has to play its own unfolding, and
        // the colliders stay off until it is done.
        if (IsFly)
        {
            ShadowWingsOff();
            anim?.Play("WingsOn");
            Invoke(nameof(ShadowWingsOn), 1f);
        }
    }

    /// <summary>
    /// Hands the truck to the flying rig: settings and wheels first, then the flying parts on and
    /// the car parts off. The state fields come last and must agree, because OnFrame decides by
    /// them.
    /// </summary>
    private void SwitchToAeroplaneController()
    {
        Runtime.Log.Info("Car Changing To Aeroplane!");
        ApplyWheelSettings(aeroplaneWheelSetting);
        WheelsRotations(true);
        ApplyBodySettings(aeroplaneRigidbodySettings);
        Boost?.SetActive(true);
        SetEnabled(_ap2axis, true);
        SetEnabled(_apAudio, true);
        SetEnabled(_apController, true);
        SetEnabled(_apCSA, true);
        if (_carAudio is not null)
        {
            // The sound is muted as well as disabled, so silence does not depend on what disabling
            // does to it.
            _carAudio.Mute();
            _carAudio.Enabled = false;
        }
        SetEnabled(_carController, false);
        SetEnabled(_carUserControl, false);
        canvas_handler.instance?.BoosterBtn?.SetActive(true);
        SetCameraHeight(2.5f);
        currentControl = Control.Aeroplane;
        AlreadySwitchedToCar = false;
        AlreadySwitchedToPlane = true;
    }

    /// <summary>
    /// The reverse of SwitchToAeroplaneController. A part switched in one of them needs its
    /// counterpart in the other, or it would stay on in both modes.
    /// </summary>
    private void SwitchToCarController()
    {
        Runtime.Log.Info("Aeroplane Changing To Car!");
        ApplyWheelSettings(carWheelSetting);
        WheelsRotations(false);
        ApplyBodySettings(carRigidbodySettings);
        Boost?.SetActive(false);
        SetEnabled(_ap2axis, false);
        if (_apAudio is not null)
        {
            _apAudio.Mute();
            _apAudio.Enabled = false;
        }
        SetEnabled(_apController, false);
        SetEnabled(_apCSA, false);
        SetEnabled(_carAudio, true);
        SetEnabled(_carController, true);
        SetEnabled(_carUserControl, true);
        SetCameraHeight(1.65f);
        canvas_handler.instance?.BoosterBtn?.SetActive(false);
        currentControl = Control.Car;
        AlreadySwitchedToCar = true;
        AlreadySwitchedToPlane = false;
    }

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component is not null)
            component.Enabled = enabled;
    }

    /// <summary>
    /// Does nothing when there is no HUD, no main camera or no RCC_Camera on it.
    /// </summary>
    private static void SetCameraHeight(float height)
    {
        var camera = canvas_handler.instance?.MainCamera?.GetComponent<RCC_Camera>();
        if (camera is not null)
            camera.TPSHeight = height;
    }

    /// <summary>
    /// Writes the same values to each wheel; empty slots are skipped.
    /// </summary>
    private void ApplyWheelSettings(WheelSettings settings)
    {
        foreach (var wheel in wheelColliders)
        {
            if (wheel is null)
                continue;
            wheel.Mass = settings.mass;
            wheel.SuspensionDistance = settings.suspensionDistance;
            wheel.ForceAppPointDistance = settings.forceApplyDistance;
            wheel.Spring = settings.spring;
            wheel.Damper = settings.damper;
            wheel.TargetPosition = settings.targetPos;
        }
    }

    private void ApplyBodySettings(RigidbodySettings settings)
    {
        if (_rgbd is null)
            return;
        _rgbd.Mass = settings.mass;
        _rgbd.Drag = settings.drag;
        _rgbd.AngularDrag = settings.angularDrag;
    }

    private void WheelsRotations(bool Status)
    {
        for (var i = 0; i < wheelTransform.Length; i++)
        {
            var wheel = wheelTransform[i];
            if (wheel is null)
                continue;
            // The rotation is set outright, not added, so repeated calls do no harm. Slots 0 and 2
            // tilt by +40 degrees, the others by -40, and car mode sets all of them straight.
            wheel.LocalRotation = Status
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i is 0 or 2 ? WheelFoldRadians : -WheelFoldRadians)
                : Quaternion.Identity;
        }
    }

    /// <summary>
    /// Runs a second after the unfolding begins: swaps the plain shadow for the winged one, then
    /// tries to add the wing colliders.
    /// </summary>
    private void ShadowWingsOn()
    {
        ShadowWings?.SetActive(true);
        Shadow?.SetActive(false);
        JoinWingCollidersWhenClear();
    }

    private void ShadowWingsOff()
    {
        Shadow?.SetActive(true);
        ShadowWings?.SetActive(false);
        // Stops the search for room, which could otherwise switch the colliders on after the wings
        // have folded.
        CancelInvoke(nameof(JoinWingCollidersWhenClear));
        WingsColliders?.SetActive(false);
    }

    /// <summary>How often, in seconds, wings unfolded against a wall look again for room.</summary>
    private const float WingRoomRetry = 0.25f;

    /// <summary>Where along the chord, from its middle in half-chords, the wings look for room.</summary>
    private static readonly float[] ChordPoints = [-1f, 0f, 1f];

    private List<BoxCollider>? _wingBoxes;

    /// <summary>
    /// The wings' colliders join the truck once nothing solid lies where the wings reach: unfolded on a
    /// pavement beside a building they would start inside the wall, and the push out of it rolled the
    /// truck onto its side.
    /// </summary>
    private void JoinWingCollidersWhenClear()
    {
        if (WingsColliders is null)
            return;
        if (_rgbd is not null && WingsReachIntoSomething(_rgbd))
        {
            // Tries again every quarter second until there is room or ShadowWingsOff cancels the
            // call.
            Invoke(nameof(JoinWingCollidersWhenClear), WingRoomRetry);
            return;
        }
        WingsColliders.SetActive(true);
    }

    /// <summary>
    /// Casts three rays for each wing box, from the hinge line out to the tip at one edge, the
    /// middle and the other edge of the chord. One hit is enough to report the wings as blocked.
    /// </summary>
    private bool WingsReachIntoSomething(PhysicsBody body)
    {
        var world = PhysicsWorld.Of(Runtime);
        // The wing boxes are the truck's own and stay with it, so they are looked up once.
        _wingBoxes ??= WingsColliders!.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        foreach (var wing in _wingBoxes)
        {
            var middle = wing.Transform.TransformPoint(wing.Center);
            var across = wing.Transform.Right;
            var hinge = WingsColliders!.Transform.Position;
            // A box on the other side of the hinge has a negative dot product, so the direction is
            // flipped to point from hinge to tip.
            var outward = Vector3.Dot(middle - hinge, across) >= 0f ? across : -across;
            // Distance from hinge to tip: a box 3.7 wide whose middle lies 1.9 out gives 1.9 +
            // 1.85 = 3.75.
            var reach = MathF.Abs(Vector3.Dot(middle - hinge, outward)) + (wing.Size.X * 0.5f);
            var chord = wing.Transform.Forward * (wing.Size.Z * 0.5f);
            // The hinge point shifted only along the chord to the box's middle, so the rays start
            // at the hinge and cover the whole span.
            var root = hinge + (wing.Transform.Forward * Vector3.Dot(middle - hinge, wing.Transform.Forward));
            foreach (var along in ChordPoints)
            {
                // The rays start at the truck itself, so its own body has to be ignored or it
                // could count as the obstacle.
                if (world.RaycastIgnoring(body, root + (chord * along), outward, reach, out _))
                    return true;
            }
        }
        return false;
    }

    // Contacts and boosts.

    protected override void OnTriggerEnter(Collider col)
    {
        var zone = col.Object;
        var handler = canvas_handler.instance;
        if (zone.Tag == "Coin")
        {
            zone.SetActive(false);
            handler?.Beep_sound();
            // Booked before the count starts, so OnDestroyed can pay the coins that no step has
            // reached.
            _coinsStillToCount += CoinValue;
            StartCoinCount();
            // The pictures go after 2 s, later than the last counting step at 1.56 s.
            Invoke(nameof(off), 2f);
        }
        // A coin has no case of its own here, so it also reaches the default one and marks the
        // truck as on the ground.
        switch (zone.Tag)
        {
            case "ring":
                CollectRing(zone, handler);
                break;
            case "Respawn":
                handler?.DroppedIntoWater();
                break;
            case "wins":
                Runtime.Log.Info("wins");
                var box = zone.GetComponent<BoxCollider>();
                // With its box off, the finish cannot trigger again and end the mission twice.
                if (box is not null)
                    box.Enabled = false;
                handler?.StopCar();
                handler?.MissionEnd(true, 1f, "Mission Complete");
                break;
            default:
                OnGround = true;
                // Counted per collider because several of the truck's colliders can enter the same
                // zone: after two entries, one exit still leaves the truck inside.
                _groundZones[col] = _groundZones.GetValueOrDefault(col) + 1;
                break;
        }
    }

    /// <summary>
    /// Adds the ring to the stored count, then checks it against the goal of the current mission.
    /// Without a HUD the ring still counts, but no goal is checked.
    /// </summary>
    private void CollectRing(SceneObject ring, canvas_handler? handler)
    {
        ring.SetActive(false);
        handler?.PlayRingSound();
        var settings = Runtime.Settings;
        StoredKeys.Add(settings, StoredKeys.ring, 0, 1);
        if (handler is null)
            return;
        foreach (var (missionNo, goal) in RingGoals)
        {
            if (handler.CurrentMissionNo != missionNo)
                continue;
            var count = settings.GetInt(StoredKeys.ring, 0);
            if (handler.ringCounter is not null)
                handler.ringCounter.Text = NumberTexts.OutOf(count, goal);
            if (count != goal)
                continue;
            // Mission 5 does not end with its fifth ring; the rings only reveal a further target.
            if (missionNo == 5)
                RevealFinishTarget(handler);
            else
                handler.MissionEnd(true, 1f, "Mission Complete");
            // Starts the count afresh once a goal is met. In mission 3 the seventh ring shows 7 of
            // 7, ends the mission and puts the stored count back to 0.
            settings.SetInt(StoredKeys.ring, 0);
        }
    }

    /// <summary>
    /// Rings needed per mission. Each mission number appears once, so the loop in CollectRing acts
    /// at most once per ring; a mission not listed has no ring goal.
    /// </summary>
    private static readonly (int MissionNo, int Goal)[] RingGoals =
        [(0, 5), (3, 7), (5, 5), (6, 10), (8, 10), (9, 10), (11, 15)];

    private static void RevealFinishTarget(canvas_handler handler)
    {
        var mission = handler.CurrentMission;
        // The target is the child at index 5, so the mission needs at least six children, and
        // their order matters.
        if (mission is not null && mission.Transform.ChildCount > 5)
            mission.Transform.GetChild(5).Object.SetActive(true);
    }

    /// <summary>
    /// Leaving a zone ends the ground mark only once the truck is in no ground zone at all: a
    /// pick-up point or a coin inside the city's ground zone must not leave a slow truck with its
    /// wings out stuck in aeroplane mode on the road. A zone that was switched off (a coin or ring
    /// collected, a point that has done its work) was not driven out of, so a coin caught in the
    /// air still lands the truck.
    /// </summary>
    protected override void OnTriggerExit(Collider col)
    {
        // Two colliders inside give 2, then 1 after the first exit; the second removes the entry,
        // so the number of entries is the number of zones still occupied.
        if (_groundZones.TryGetValue(col, out var inside))
        {
            if (inside > 1)
                _groundZones[col] = inside - 1;
            else
                _groundZones.Remove(col);
        }
        if (col.IsActiveAndEnabled)
            OnGround = _groundZones.Count > 0;
    }

    protected override void OnCollisionEnter(Collision col)
    {
        // One spark per collision, at the first contact point.
        if (col.Contacts.Count > 0)
            CollisionParticles(col.Contacts[0].Point);
    }

    private void CollisionParticles(Vector3 contactPoint)
    {
        // The one spark system is shared by all collisions; a hit during a running burst is passed
        // over, so the burst is not moved away.
        if (contactSparke is null || contactSparke.IsPlaying)
            return;
        contactSparke.Transform.Position = contactPoint;
        contactSparke.EmissionEnabled = true;
        contactSparke.Play();
    }

    /// <summary>
    /// Recolours the exhaust particles and shortens their life from 1 s to 0.7 s while the boost is
    /// on. The start speed is 5 either way.
    /// </summary>
    public void NosEffect(bool active)
    {
        foreach (var particles in NosParticles)
        {
            particles.StartColor = ToColour(active ? NosColor : DefaultColor);
            particles.StartSpeed = 5f;
            particles.StartLifetime = active ? 0.7f : 1f;
        }
    }

    public void SpeedBoosterUp()
    {
        if (_apController is null)
            return;
        // Tested before adding, so the last step may pass 50 a little: 49.9 becomes 50.7 and then
        // stays.
        if (_apController.MaxEnginePower < 50f)
        {
            _apController.MaxEnginePower += 0.8f;
            // AeroplaneUserControl2Axis reads this and, when no throttle is given, uses a drag
            // factor of 0.0001 in place of 0.01.
            UseExtrnalBoost = true;
        }
    }

    public void SpeedBoosterDown()
    {
        // Power falls ten times more slowly per call than it rises: one step up of 0.8 takes ten
        // calls to lose. The drop stops once the power is at or below 25.1.
        if (_apController is not null && _apController.MaxEnginePower > 25.1f)
            _apController.MaxEnginePower -= 0.08f;
        UseExtrnalBoost = false;
    }

    // The pick-up pictures, then the count: each coin pays its own 20, one stored coin per step, even
    // when pick-ups overlap. Delayed calls rather than a sequence, so that a pick-up makes nothing new.
    private const float SecondCoinShownAt = 0.3f;
    private const float ThirdCoinShownAt = 0.6f;
    private const float CountStartsAt = 0.61f;
    /// <summary>
    /// Twenty steps this far apart run from 0.61 s to 1.56 s after the pick-up.
    /// </summary>
    private const float CountStepSeconds = 0.05f;

    /// <summary>
    /// Each pick-up schedules its own twenty steps, so overlapping ones add up: two coins make
    /// forty calls of CoinsAnim. The count must equal what OnTriggerEnter booked in
    /// _coinsStillToCount.
    /// </summary>
    private void StartCoinCount()
    {
        Invoke(nameof(ShowSecondCoin), SecondCoinShownAt);
        Invoke(nameof(ShowThirdCoin), ThirdCoinShownAt);
        for (var step = 0; step < CoinValue; step++)
            Invoke(nameof(CoinsAnim), CountStartsAt + (step * CountStepSeconds));
        Invoke(nameof(CoinCounted), CountStartsAt + ((CoinValue - 1) * CountStepSeconds));
    }

    private void ShowSecondCoin() => canvas_handler.instance?.coinGet2?.SetActive(true);

    private void ShowThirdCoin() => canvas_handler.instance?.coinGet3?.SetActive(true);

    private void CoinCounted() => Runtime.Log.Info("asad");

    /// <summary>
    /// One counting step: a coin leaves the outstanding sum as it enters the stored balance, so
    /// none is paid twice or lost if the truck goes in between.
    /// </summary>
    private void CoinsAnim()
    {
        a++;
        _coinsStillToCount--;
        StoredKeys.Add(Runtime.Settings, StoredKeys.Cash, StoredKeys.CashDefault, 1);
        canvas_handler.instance?.RefreshCashTexts();
    }

    private void off()
    {
        var handler = canvas_handler.instance;
        handler?.coinGet?.SetActive(false);
        handler?.coinGet2?.SetActive(false);
        handler?.coinGet3?.SetActive(false);
    }

    /// <summary>Clamped to [0, 1], times 255, rounded to the nearest integer with ties to even.</summary>
    internal static Color32 ToColor32(Vector4 colour) =>
        new(Channel(colour.X), Channel(colour.Y), Channel(colour.Z), Channel(colour.W));

    /// <summary>
    /// Clamping first keeps the cast within a byte: 1.7 gives 255, and 0.5 gives 127.5, which
    /// rounds to the even 128.
    /// </summary>
    private static byte Channel(float value) =>
        (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>
    /// The way back from ToColor32, dividing by 255: 128 becomes about 0.502, which converts to 128
    /// again.
    /// </summary>
    private static Vector4 ToColour(Color32 colour) => new(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
}
