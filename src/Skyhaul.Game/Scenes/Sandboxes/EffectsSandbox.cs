/*
 * Builds a small test scene in which each Add method sets up one feature, independent of the
 * others. What moves afterwards is driven by the private components at the end: WalkInCircle,
 * ReachForBall and ShuttleWithBoost pose their objects each frame, while Repeat fires the sparks
 * and toggles the wings on a timer. The Add methods hand these components the objects they work
 * on, so those objects are created first.
 */
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.Content;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// Figures, particles, clips and sound on a patch of grass: a walking person, a seated one, one
/// lying dead, one reaching for a moving ball by IK, a sled with a smoky exhaust that the boost
/// recolours, sparks and a pair of wings folding and unfolding.
/// </summary>
public sealed class EffectsSandbox : ISandbox
{
    /// <summary>
    /// Used both for the exhaust's first setup and by ShuttleWithBoost when a boost ends, so the
    /// smoke returns to the same colour.
    /// </summary>
    private static readonly Vector4 Smoke = new(0.55f, 0.55f, 0.6f, 0.7f);
    private static readonly Vector4 BoostFlame = new(0.3f, 0.6f, 1f, 1f);

    public string Name => "effects";
    public string Description => "Animated figures, IK, particles, a wing clip and the engine sound.";

    public void Build(Runtime runtime)
    {
        AddGround(runtime);
        AddFigures(runtime);
        AddSled(runtime);
        AddSparks(runtime);
        AddWings(runtime);
        AddCamera(runtime);
    }

    private static void AddGround(Runtime runtime)
    {
        var ground = runtime.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            // The box is 0.2 thick and centred at -0.1, which puts its top at height 0, where the
            // figures stand.
            r.Mesh = new MeshBuilder().AddBox(new Vector3(40f, 0.2f, 40f), MeshTransform.At(0f, -0.1f, 0f), new Color32(96, 150, 80)).Build();
            r.Material = Material.WhiteLit;
        });
        var bench = runtime.CreateObject("Bench");
        bench.Transform.Position = new Vector3(-2.5f, 0f, 1.8f);
        bench.AddComponent<MeshRenderer>(r =>
        {
            // The seat is centred at 0.46 and 0.08 thick, so its top is at 0.5; the backrest
            // starts there and ends at 0.9.
            r.Mesh = new MeshBuilder().AddBox(new Vector3(1.2f, 0.08f, 0.45f), MeshTransform.At(0f, 0.46f, 0f), new Color32(140, 96, 60))
                .AddBox(new Vector3(1.2f, 0.4f, 0.06f), MeshTransform.At(0f, 0.7f, -0.22f), new Color32(140, 96, 60)).Build();
            r.Material = Material.WhiteLit;
        });
    }

    private static void AddFigures(Runtime runtime)
    {
        var walker = FigureBuilder.Build(runtime, "Walker");
        walker.GetComponent<Animator>()!.SetBool("Walk", true);
        walker.AddComponent<WalkInCircle>(w =>
        {
            w.Centre = new Vector3(0f, 0f, 2f);
            w.Radius = 1.6f;
        });

        var sitter = FigureBuilder.Build(runtime, "Sitter", new FigureStyle(new Color32(150, 100, 70), new Color32(200, 70, 60),
            new Color32(60, 80, 120), new Color32(30, 30, 30), new Color32(20, 20, 20)));
        // Slightly behind the bench's centre at z 1.8, towards the backrest on its -Z side.
        sitter.Transform.Position = new Vector3(-2.5f, 0f, 1.72f);
        sitter.GetComponent<Animator>()!.SetBool("Sit", true);

        var dead = FigureBuilder.Build(runtime, "Dead", new FigureStyle(new Color32(230, 190, 160), new Color32(240, 200, 60),
            new Color32(90, 60, 40), new Color32(50, 40, 30), new Color32(200, 160, 80)));
        dead.Transform.Position = new Vector3(2.6f, 0f, 3.2f);
        dead.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        dead.GetComponent<Animator>()!.SetBool("Dead", true);

        var reacher = FigureBuilder.Build(runtime, "Reacher", new FigureStyle(new Color32(200, 150, 110), new Color32(80, 170, 90),
            new Color32(50, 50, 60), new Color32(30, 30, 30), new Color32(60, 40, 20)));
        reacher.Transform.Position = new Vector3(2.4f, 0f, 0.6f);
        reacher.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f);
        // Created without a parent, so ReachForBall has to convert its position from the figure's
        // space to world space.
        var ball = runtime.CreateObject("Ball");
        ball.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new MeshBuilder().AddSphere(0.06f, 10, 6, MeshTransform.Identity, new Color32(230, 60, 60)).Build();
            r.Material = Material.WhiteLit;
        });
        reacher.AddComponent<ReachForBall>(r => r.Ball = ball);
    }

    private static void AddSled(Runtime runtime)
    {
        var sled = runtime.CreateObject("Sled");
        sled.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new MeshBuilder().AddBox(new Vector3(0.9f, 0.5f, 1.6f), MeshTransform.At(0f, 0.35f, 0f), new Color32(220, 120, 40)).Build();
            r.Material = Material.WhiteLit;
            r.CastsBlobShadow = true;
        });
        var exhaust = runtime.CreateObject("Exhaust", sled);
        // The sled is 1.6 long, so its rear face is at -0.8 and the exhaust sits just behind it.
        exhaust.Transform.LocalPosition = new Vector3(0.25f, 0.25f, -0.85f);
        // The half turn points the exhaust's local +Z out of the back of the sled. As a child it
        // keeps that direction when the sled turns round.
        exhaust.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var smoke = exhaust.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = Smoke;
            p.StartSpeed = 1.5f;
            p.StartLifetime = 1f;
            p.StartSize = 0.18f;
            p.EndSizeScale = 3f;
            p.EmissionRate = 60f;
            p.ShapeAngle = 12f;
            p.GravityModifier = -0.05f;
            p.Drag = 1.2f;
            p.Blend = ParticleBlend.Alpha;
        });
        var engine = sled.AddComponent<AudioSource>(a =>
        {
            a.Clip = Sounds.EngineLoop;
            a.Loop = true;
            a.PlayOnActivate = true;
            a.Volume = 0.6f;
        });
        sled.AddComponent<ShuttleWithBoost>(s =>
        {
            s.Exhaust = smoke;
            s.Engine = engine;
        });
    }

    private static void AddSparks(Runtime runtime)
    {
        var sparks = runtime.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(-1f, 0.1f, 4.2f);
        // Turning by -90 degrees about X brings local +Z to point straight up.
        sparks.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var system = sparks.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = new Vector4(1f, 0.75f, 0.3f, 1f);
            p.StartSpeed = 4f;
            p.StartLifetime = 0.5f;
            p.StartSize = 0.07f;
            p.EndSizeScale = 0.3f;
            // With no steady emission, no loop and no play on activation, particles come only from
            // the burst that each Play starts. A 0.3 second run plus 0.5 seconds of life ends well
            // before the next burst at 1.5 seconds.
            p.BurstCount = 40;
            p.EmissionRate = 0f;
            p.Looping = false;
            p.Duration = 0.3f;
            p.ShapeAngle = 50f;
            p.GravityModifier = 1.5f;
            p.PlayOnActivate = false;
        });
        sparks.AddComponent<Repeat>(r =>
        {
            r.Interval = 1.5f;
            r.Action = system.Play;
        });
    }

    private static void AddWings(Runtime runtime)
    {
        var body = runtime.CreateObject("Winged");
        body.Transform.Position = new Vector3(-0.8f, 0f, -2.2f);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new MeshBuilder().AddBox(new Vector3(0.8f, 0.6f, 2f), MeshTransform.At(0f, 0.5f, 0f), new Color32(70, 90, 160)).Build();
            r.Material = Material.WhiteLit;
        });
        // Both wings add their keys to the same two clips, so playing one clip moves the pair
        // together.
        var clips = body.AddComponent<AnimationClips>();
        var on = clips.Add("WingsOn", 1f);
        var off = clips.Add("WingsOff", 1f);
        foreach (var side in new[] { 1f, -1f })
        {
            var hinge = runtime.CreateObject(side > 0 ? "RightWing" : "LeftWing", body);
            // Puts the hinge at the body's side, since half of the 0.8 width is 0.4, and just
            // under the roof at 0.8.
            hinge.Transform.LocalPosition = new Vector3(0.4f * side, 0.75f, 0f);
            // Shifted outwards by half its 1.8 length, so the inner edge lies on the hinge and the
            // wing swings about that edge, not its middle.
            var wingMesh = new MeshBuilder().AddBox(new Vector3(1.8f, 0.06f, 0.7f), MeshTransform.At(0.9f * side, 0f, 0f), new Color32(230, 230, 235)).Build();
            hinge.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = wingMesh;
                r.Material = Material.WhiteLit;
            });
            // Folded, the wing stands up over the roof; open, it lies level.
            var folded = new Vector3(0f, 0f, -85f * side);
            // The two clips hold the same poses in opposite order, so each begins where the other
            // ends and switching between them causes no jump. The side factor in the folded angle
            // mirrors the left wing.
            on.AddEulerKey(hinge, 0f, folded).AddEulerKey(hinge, 1f, Vector3.Zero);
            off.AddEulerKey(hinge, 0f, Vector3.Zero).AddEulerKey(hinge, 1f, folded);
        }
        // Poses the wings at the end of the folding clip, which matches unfolded being false;
        // without it they would start level and jump at the first toggle.
        clips.Sample("WingsOff", 1f);
        var unfolded = false;
        body.AddComponent<Repeat>(r =>
        {
            r.Interval = 2f;
            r.Action = () =>
            {
                // The captured local keeps its value between calls. The first call, after 2
                // seconds, makes it true and opens the wings; each clip lasts 1 second, so the
                // wings then rest for another.
                unfolded = !unfolded;
                clips.Play(unfolded ? "WingsOn" : "WingsOff");
            };
        });
    }

    private static void AddCamera(Runtime runtime)
    {
        var rig = runtime.CreateObject("Main Camera");
        rig.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.1f;
            c.FarClip = 200f;
        });
        // Much slower than the camera's default of 25, to suit a scene only a few units across.
        rig.AddComponent<FreeFlyCamera>(f => f.Speed = 4f);
        rig.Transform.Position = new Vector3(0.8f, 2.6f, 8.5f);
        rig.Transform.LookAt(new Vector3(0f, 0.8f, 1.2f));
    }

    /// <summary>Walks its object round a circle, facing the way it goes.</summary>
    private sealed class WalkInCircle : Component
    {
        public Vector3 Centre;
        public float Radius = 1.5f;
        public float Speed = 1.1f;

        private float _angle;

        protected override void OnFrame()
        {
            // Dividing by the radius turns ground speed into an angle rate: 1.1 / 1.6 is about
            // 0.69 radians a second, or one lap in roughly 9 seconds. Radius must therefore not be
            // zero.
            _angle += Speed / Radius * Time.DeltaTime;
            var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * Radius;
            Transform.Position = Centre + offset;
            // The direction is the derivative of the offset, so it is tangent to the circle. At
            // angle 0 the figure is on the +Z side and faces +X.
            Transform.Rotation = Transform.LookRotation(new Vector3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle)), Vector3.UnitY);
        }
    }

    /// <summary>Moves a ball about in front of the figure and pins its right hand to it.</summary>
    private sealed class ReachForBall : Component
    {
        public SceneObject? Ball;

        private Animator? _animator;

        /// <summary>
        /// Needs the Animator to be on the object already; FigureBuilder supplies it before
        /// AddFigures adds this component.
        /// </summary>
        protected override void OnCreated() => _animator = GetComponent<Animator>();

        protected override void OnFrame()
        {
            var t = (float)Time.TimeSinceStart;
            // In the figure's space the ball stays within x 0.10 to 0.40, y 1.00 to 1.50 and z
            // 0.25 to 0.45, in front of the chest. The differing rates keep the path from being a
            // plain loop.
            var local = new Vector3(0.25f + 0.15f * MathF.Sin(t * 1.3f), 1.25f + 0.25f * MathF.Sin(t * 0.9f), 0.35f + 0.1f * MathF.Cos(t * 1.1f));
            Ball!.Transform.Position = Transform.TransformPoint(local);
        }

        protected override void OnIkPass(int layer)
        {
            // Full weight puts the hand's target on the ball itself, not on a blend with the
            // animated pose.
            _animator!.SetIkPositionWeight(IkGoal.RightHand, 1f);
            _animator.SetIkPosition(IkGoal.RightHand, Ball!.Transform.Position);
        }
    }

    /// <summary>Slides back and forth; every other run is boosted: faster, a blue exhaust and higher revs.</summary>
    private sealed class ShuttleWithBoost : Component
    {
        /// <summary>
        /// Both fields must be set before the first frame, as OnFrame uses them without a null
        /// check; AddSled does so when adding the component.
        /// </summary>
        public ParticleSystem? Exhaust;
        public AudioSource? Engine;

        private float _time;

        protected override void OnFrame()
        {
            _time += Time.DeltaTime;
            // Switches every 4 seconds: at 3 the quotient truncates to 0 and is plain, at 5 it is
            // 1 and boosted, at 9 it is 2 and plain again.
            var boosted = (int)(_time / 4f) % 2 == 1;
            // One full swing takes 8 seconds and reaches 4.5 to each side. The boost does not
            // enter into it, so a switch never makes the sled jump.
            var x = 4.5f * MathF.Sin(_time * MathF.Tau / 8f);
            // The size of the sine's slope, scaled to 0 to 1: highest in the middle of the track
            // and 0 at the turning points.
            var speed = MathF.Abs(MathF.Cos(_time * MathF.Tau / 8f));
            Transform.Position = new Vector3(x, 0f, -5f);
            // The cosine's sign is the direction of travel, so the sled faces +X while x grows and
            // -X while it shrinks, flipping at the ends where its speed is 0.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Cos(_time * MathF.Tau / 8f) >= 0f ? MathF.PI / 2f : -MathF.PI / 2f);
            Exhaust!.StartColor = boosted ? BoostFlame : Smoke;
            Exhaust.StartLifetime = boosted ? 0.7f : 1f;
            Exhaust.Blend = boosted ? ParticleBlend.Additive : ParticleBlend.Alpha;
            // Pitch is 1 at the turning points and peaks in the middle at 1.9, or 2.6 when
            // boosted.
            Engine!.Pitch = 1f + speed * (boosted ? 1.6f : 0.9f);
        }
    }

    /// <summary>Calls <see cref="Action"/> every <see cref="Interval"/> seconds.</summary>
    private sealed class Repeat : Component
    {
        public float Interval = 1f;
        public Action? Action;

        private float _waited;

        protected override void OnFrame()
        {
            _waited += Time.DeltaTime;
            if (_waited < Interval)
                return;
            // Subtracting keeps the overshoot, so the rhythm does not drift: with an interval of
            // 1.5, a wait of 1.6 leaves 0.1 for the next round. At most one call is made per
            // frame, and a long frame's backlog is worked off in the following ones.
            _waited -= Interval;
            Action?.Invoke();
        }
    }
}
