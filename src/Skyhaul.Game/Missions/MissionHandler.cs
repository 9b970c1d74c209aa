using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Core;
using Skyhaul.Game.Hud;
using Skyhaul.Game.Truck;
using Transform = Skyhaul.Engine.Scene.Transform;

namespace Skyhaul.Game.Missions;

/// <summary>
/// Runs a passenger mission: the passenger waits at the pick-up point, walks to the truck once it
/// stops there and rides along seated; at the drop-off point it gets out at the truck's side and
/// walks to its destination, which completes the mission. Meanwhile the HUD counter shows how far
/// the truck still has to go, and the camera follows the passenger while it walks.
/// </summary>
public sealed class MissionHandler : Component
{
    /// <summary>The passenger's stride, in units per frame whatever the frame rate.</summary>
    public const float WalkStep = 0.025f;

    /// <summary>A walk ends once the passenger is this close to its target.</summary>
    public const float ArrivalDistance = 1f;

    public const float PreviewSeconds = 5f;

    private static readonly Vector3[] PointOffsets =
    [
        new(1.6f, 0f, 0f),
        new(-1.6f, 0f, 0f),
        new(0f, 0f, 3f),
        new(0f, 0f, -4f),
    ];

    public int MissionNo;
    public SceneObject? Passenger;
    public SceneObject? DisplayCam;
    public ActivateTrigger? PickPoint;
    public ActivateTrigger? DropPoint;
    public string DropMessage = "";

    private Animator? _animator;
    [NotCopied] public bool CalculateDistance;
    [NotCopied] public bool IsthisPickPoint;
    [NotCopied] public float Dist;
    [NotCopied] public float distTarget;
    [NotCopied] public List<float> DistPoint = [0f, 0f, 0f, 0f];
    [NotCopied] public List<Vector3> PlayerDistPoint = [Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero];
    [NotCopied] public Vector3 CurrentPickPoint;
    [NotCopied] public Vector3 CurrentDropPoint;
    [NotCopied] public Vector3 DistanceTarget;
    [NotCopied] public SceneObject? MainCamera;
    [NotCopied] public SceneObject? Player;
    [NotCopied] public Transform? CamPivot;
    [NotCopied] public Label? DistcounterText;

    /// <summary>The whole number the counter shows, so the text is only rebuilt when it changes.</summary>
    private int _shownDistance = -1;

    protected override void OnCreated()
    {
        var handler = canvas_handler.instance;
        if (Passenger is not null && PickPoint?.PickPos is { } waitAt)
            Passenger.Transform.Position = waitAt.Position;
        MainCamera = handler?.MainCamera;
        handler?.DistCounter?.SetActive(true);
        Player = handler?.Player;
        if (PickPoint?.DropPos is { } stopAt)
            CurrentDropPoint = stopAt.Position;
        CamPivot = MainCamera is { Transform.ChildCount: > 0 } ? MainCamera.Transform.GetChild(0) : null;
        DistcounterText = handler?.DistcounterText;
        _animator = Passenger?.GetComponent<Animator>();
        DisplayCamOn();
        if (PickPoint?.DropPos is { } firstTarget)
            DistanceTarget = firstTarget.Position;
        Invoke(nameof(DisplayCamOff), PreviewSeconds);
        DropPoint?.Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!CalculateDistance)
        {
            DistanceCalculatorFromCar();
            return;
        }
        // The walk goes a fixed step a frame, and frames go on under the pause panel: a paused game
        // must not let the passenger walk on and end the mission behind it.
        if (Passenger is null || Time.TimeScale <= 0f)
            return;
        var walker = Passenger.Transform;
        var from = walker.Position;
        Dist = Vector3.Distance(from, CurrentDropPoint);
        walker.Position = Dist <= WalkStep ? CurrentDropPoint : from + ((CurrentDropPoint - from) / Dist * WalkStep);
        if (Dist < ArrivalDistance)
            EndWalk();
    }

    public void DistanceCalculatorFromCar()
    {
        if (Player is null || Player.IsDestroyed)
            return;
        distTarget = Vector3.Distance(Player.Transform.Position, DistanceTarget);
        var shown = (int)MathF.Round(distTarget, MidpointRounding.AwayFromZero);
        if (shown == _shownDistance || DistcounterText is null)
            return;
        _shownDistance = shown;
        DistcounterText.Text = NumberTexts.TwoDigits(shown);
    }

    private void EndWalk()
    {
        var handler = canvas_handler.instance;
        var follow = MainCamera?.GetComponent<RCC_Camera>();
        if (follow is not null)
        {
            if (Player is not null)
                follow.SetPlayerCar(Player);
            follow.Enabled = true;
        }
        FacePassengerTowards(CurrentDropPoint);
        _animator?.SetBool("Walk", false);
        CalculateDistance = false;
        Passenger?.SetActive(false);
        if (CamPivot is not null)
        {
            CamPivot.LocalPosition = Vector3.Zero;
            SetOrbitEnabled(true);
        }
        SetTruckHeld(false);
        if (!IsthisPickPoint)
        {
            handler?.MissionEnd(true, 1f, "Mission Complete");
            return;
        }
        var seated = SeatedPassenger();
        if (seated is null)
            return;
        seated.SetActive(true);
        _animator?.SetBool("Sit", true);
        if (DropPoint?.PickPos is { } stopAt)
            DistanceTarget = stopAt.Position;
        handler?.ShowMessage(DropMessage);
        DropPoint?.Object.SetActive(true);
        IsthisPickPoint = false;
    }

    public void GoToCar()
    {
        SetTruckHeld(true);
        FollowPassenger();
        _animator?.SetBool("Walk", true);
        if (PickPoint?.PickPos is { } waitAt)
            CurrentPickPoint = waitAt.Position;
        Player4Points();
        ClosePointToPick();
        PlacePassengerForWalk();
        CalculateDistance = true;
        IsthisPickPoint = true;
        PickPoint?.Object.SetActive(false);
    }

    public void GoToTarget()
    {
        var seated = SeatedPassenger();
        if (seated is null)
            return;
        seated.SetActive(false);
        SetTruckHeld(true);
        FollowPassenger();
        Passenger?.SetActive(true);
        _animator?.SetBool("Sit", false);
        _animator?.SetBool("Walk", true);
        Player4Points();
        ClosePointToDrop();
        if (DropPoint?.DropPos is { } destination)
            CurrentDropPoint = destination.Position;
        PlacePassengerForWalk();
        CalculateDistance = true;
        DropPoint?.Object.SetActive(false);
    }

    public void DisplayCamOn() => SetPreviewShown(true);

    public void DisplayCamOff() => SetPreviewShown(false);

    private void SetPreviewShown(bool shown)
    {
        DisplayCam?.SetActive(shown);
        canvas_handler.instance?.DisplayImage?.Object.SetActive(shown);
    }

    /// <summary>Four points around the truck on the world axes; the truck's heading plays no part.</summary>
    public void Player4Points()
    {
        if (Player is null)
            return;
        var at = Player.Transform.Position;
        for (var i = 0; i < PointOffsets.Length; i++)
            PlayerDistPoint[i] = at + PointOffsets[i];
    }

    /// <summary>The passenger boards at the nearest of the four points; a tie goes to the earlier one.</summary>
    public void ClosePointToPick()
    {
        var from = Passenger?.Transform.Position ?? CurrentPickPoint;
        var best = 0;
        for (var i = 0; i < PlayerDistPoint.Count; i++)
        {
            DistPoint[i] = Vector3.Distance(from, PlayerDistPoint[i]);
            if (DistPoint[i] < DistPoint[best])
                best = i;
        }
        CurrentDropPoint = PlayerDistPoint[best];
    }

    /// <summary>The passenger gets out on the side nearer to where it got in; a tie goes to the right side.</summary>
    public void ClosePointToDrop()
    {
        var from = Passenger?.Transform.Position ?? Vector3.Zero;
        DistPoint[0] = Vector3.Distance(from, PlayerDistPoint[0]);
        DistPoint[1] = Vector3.Distance(from, PlayerDistPoint[1]);
        CurrentPickPoint = DistPoint[1] < DistPoint[0] ? PlayerDistPoint[1] : PlayerDistPoint[0];
    }

    /// <summary>Called from animation or scene events, never by a component.</summary>
    public void PassengerIsdead()
    {
        _animator?.SetBool("Walk", false);
        _animator?.SetBool("Dead", true);
    }

    private void PlacePassengerForWalk()
    {
        if (Passenger is null)
            return;
        Passenger.Transform.Position = CurrentPickPoint;
        FacePassengerTowards(CurrentDropPoint);
    }

    private void FacePassengerTowards(Vector3 target)
    {
        if (Passenger is null)
            return;
        var flat = (target - Passenger.Transform.Position) with { Y = 0f };
        if (flat.LengthSquared() > 1e-8f)
            Passenger.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    private void FollowPassenger()
    {
        if (Passenger is not null)
            MainCamera?.GetComponent<RCC_Camera>()?.SetPlayerCar(Passenger);
        SetOrbitEnabled(false);
    }

    private void SetOrbitEnabled(bool enabled)
    {
        var orbit = CamPivot?.Object.GetComponent<CamRotateAround>();
        if (orbit is not null)
            orbit.Enabled = enabled;
    }

    private void SetTruckHeld(bool held)
    {
        var body = Player?.GetComponent<PhysicsBody>();
        if (body is not null)
            body.IsKinematic = held;
    }

    private SceneObject? SeatedPassenger()
    {
        var seats = Player?.GetComponent<ControlsSwitcher>()?.PassangerSitting;
        if (seats is null || MissionNo < 0 || MissionNo >= seats.Count)
        {
            Runtime.Log.Warning($"Mission {MissionNo} has no seated passenger on this truck.");
            return null;
        }
        return seats[MissionNo];
    }
}
