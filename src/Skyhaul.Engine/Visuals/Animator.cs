using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>Shows <see cref="Pose"/> while the boolean parameter <see cref="Parameter"/> is true.</summary>
public readonly record struct PoseRule(string Parameter, FigurePose Pose);

/// <summary>
/// Poses the <see cref="Figure"/> on its object from boolean parameters, blending smoothly from
/// one pose to the next, then pins hands and feet to IK goals. Each frame's animation pass poses
/// every animator, calls the components' IK callback (where goals are set for this frame) and
/// solves the goals. Goals and their weights keep their values until they are set again.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Tried in order; the first rule whose parameter is true picks the pose.</summary>
    public List<PoseRule> PoseRules =
    [
        new("Dead", FigurePose.Dead),
        new("Sit", FigurePose.Sit),
        new("Walk", FigurePose.Walk),
    ];

    /// <summary>The pose while no rule holds.</summary>
    public FigurePose DefaultPose = FigurePose.Idle;

    /// <summary>Seconds a change of pose takes.</summary>
    public float BlendSeconds = 0.3f;

    /// <summary>Full strides (left and right step) per second.</summary>
    public float WalkCyclesPerSecond = 0.9f;

    /// <summary>Playback speed of every pose and blend.</summary>
    public float Speed = 1f;

    private readonly Dictionary<string, bool> _parameters = [];
    private readonly float[] _weights = new float[FigurePoses.PoseCount];
    private readonly Quaternion[] _poseTurns = new Quaternion[Figure.BoneCount];
    private readonly Quaternion[] _blendedTurns = new Quaternion[Figure.BoneCount];
    private readonly IkTarget[] _goals = new IkTarget[4];
    private Figure? _figure;
    private bool _hasPosed;
    private float _walkPhase;
    private float _poseTime;

    private struct IkTarget
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    /// <summary>The pose the animator is heading for.</summary>
    public FigurePose TargetPose
    {
        get
        {
            foreach (var rule in PoseRules)
            {
                if (GetBool(rule.Parameter))
                    return rule.Pose;
            }
            return DefaultPose;
        }
    }

    /// <summary>How much of <paramref name="pose"/> the figure shows now, 0..1.</summary>
    public float PoseWeight(FigurePose pose) => _weights[(int)pose];

    public Figure? Figure => _figure ??= GetComponent<Figure>();

    public void SetBool(string name, bool value) => _parameters[name] = value;

    /// <summary>The parameter's value; false for one never set.</summary>
    public bool GetBool(string name) => _parameters.TryGetValue(name, out var value) && value;

    public void SetIkPosition(IkGoal goal, Vector3 position) => _goals[(int)goal].Position = position;

    /// <summary>
    /// The world rotation the hand or foot takes at full weight. A hand at the figure's own rotation
    /// hangs fingers down with the palm inwards; a foot at the figure's own rotation points its toes forward.
    /// </summary>
    public void SetIkRotation(IkGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = Quaternion.Normalize(rotation);

    public void SetIkPositionWeight(IkGoal goal, float weight) => _goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIkRotationWeight(IkGoal goal, float weight) => _goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public Vector3 GetIkPosition(IkGoal goal) => _goals[(int)goal].Position;

    public Quaternion GetIkRotation(IkGoal goal) => _goals[(int)goal].Rotation;

    public float GetIkPositionWeight(IkGoal goal) => _goals[(int)goal].PositionWeight;

    public float GetIkRotationWeight(IkGoal goal) => _goals[(int)goal].RotationWeight;

    protected internal override void OnCreated()
    {
        for (var i = 0; i < _goals.Length; i++)
            _goals[i].Rotation = Quaternion.Identity;
    }

    protected internal override void OnActivated() => AnimationPass.Of(Runtime).Add(this);

    protected internal override void OnDeactivated() => AnimationPass.Of(Runtime).Remove(this);

    /// <summary>Moves the blend on by <paramref name="deltaTime"/> and writes the blended pose into the figure.</summary>
    internal void Pose(float deltaTime)
    {
        var figure = Figure;
        if (figure is null)
            return;
        var step = deltaTime * Speed;
        UpdateWeights(step);
        _poseTime += step;
        if (_weights[(int)FigurePose.Walk] > 0f)
            _walkPhase = (_walkPhase + step * WalkCyclesPerSecond * MathF.Tau) % MathF.Tau;

        var hips = Vector3.Zero;
        var total = 0f;
        for (var p = 0; p < FigurePoses.PoseCount; p++)
        {
            var weight = Smooth(_weights[p]);
            if (weight <= 0f)
                continue;
            var hipsOfPose = FigurePoses.Evaluate((FigurePose)p, figure, _walkPhase, _poseTime, _poseTurns);
            total += weight;
            var share = weight / total;
            for (var b = 0; b < Figure.BoneCount; b++)
                _blendedTurns[b] = total == weight ? _poseTurns[b] : Quaternion.Slerp(_blendedTurns[b], _poseTurns[b], share);
            hips = Vector3.Lerp(hips, hipsOfPose, share);
        }
        if (total <= 0f)
            return;

        for (var b = 0; b < Figure.BoneCount; b++)
        {
            var bone = figure.Bone((FigureBone)b);
            if (bone is not null)
                bone.LocalRotation = figure.RestRotation((FigureBone)b) * _blendedTurns[b];
        }
        var hipsBone = figure.Bone(FigureBone.Hips);
        if (hipsBone is not null)
            hipsBone.LocalPosition = hips;
    }

    private void UpdateWeights(float step)
    {
        var target = (int)TargetPose;
        if (!_hasPosed || BlendSeconds <= 0f)
        {
            Array.Clear(_weights);
            _weights[target] = 1f;
            _hasPosed = true;
            return;
        }
        var change = step / BlendSeconds;
        for (var p = 0; p < _weights.Length; p++)
        {
            var goal = p == target ? 1f : 0f;
            var weight = _weights[p];
            _weights[p] = weight < goal ? Math.Min(goal, weight + change) : Math.Max(goal, weight - change);
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>Pins the limbs whose goals have weight, after the components set their goals for this frame.</summary>
    internal void SolveIk()
    {
        var figure = Figure;
        if (figure is null)
            return;
        var forward = Transform.Forward;
        SolveLimb(figure, IkGoal.LeftFoot, FigureBone.LeftUpperLeg, FigureBone.LeftLowerLeg, FigureBone.LeftFoot, forward);
        SolveLimb(figure, IkGoal.RightFoot, FigureBone.RightUpperLeg, FigureBone.RightLowerLeg, FigureBone.RightFoot, forward);
        SolveLimb(figure, IkGoal.LeftHand, FigureBone.LeftUpperArm, FigureBone.LeftLowerArm, FigureBone.LeftHand, -forward);
        SolveLimb(figure, IkGoal.RightHand, FigureBone.RightUpperArm, FigureBone.RightLowerArm, FigureBone.RightHand, -forward);
    }

    private void SolveLimb(Figure figure, IkGoal goal, FigureBone upperBone, FigureBone middleBone, FigureBone endBone, Vector3 bendHint)
    {
        ref var target = ref _goals[(int)goal];
        if (target.PositionWeight <= 0f && target.RotationWeight <= 0f)
            return;
        var upper = figure.Bone(upperBone);
        var middle = figure.Bone(middleBone);
        var end = figure.Bone(endBone);
        if (upper is null || middle is null || end is null)
            return;
        if (target.PositionWeight > 0f)
        {
            var aim = Vector3.Lerp(end.Position, target.Position, target.PositionWeight);
            IkSolver.SolveTwoBone(upper, middle, end, aim, bendHint);
        }
        if (target.RotationWeight > 0f)
            end.Rotation = Quaternion.Slerp(end.Rotation, target.Rotation, target.RotationWeight);
    }
}
