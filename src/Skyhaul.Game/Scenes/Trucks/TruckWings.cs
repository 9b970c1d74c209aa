using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>The wing variants every truck offers, in the order of the garage's list.</summary>
public enum WingStyle
{
    Straight,
    Swept,
    Delta,
    Biplane,
    Bat,
    Jet,
}

/// <summary>
/// Builds a truck's wing variants. Each half hangs on a hinge on the roof; folded, it lies along
/// the roof pointing backwards, and "WingsOn" swings it out flat to the side in a second
/// ("WingsOff" swings it back). A half is modelled as the right wing, in its hinge's frame: span
/// along +X, the trailing edge of the root on the hinge and the leading edge towards +Z, so that
/// folding turns the chord outwards, clear of the roof. The left half is its mirror image.
/// </summary>
public static class TruckWings
{
    public const string WingsOn = "WingsOn";
    public const string WingsOff = "WingsOff";
    public const float UnfoldSeconds = 1f;

    /// <summary>Gap between each hinge and the middle of the roof.</summary>
    public const float HingeOffset = 0.06f;

    public static IReadOnlyList<WingStyle> Styles { get; } = Enum.GetValues<WingStyle>();

    private const float SweptBack = 0.5f;
    private const float JetSweptBack = 0.72f;
    private static readonly MeshTransform Mirror = new(Vector3.Zero, Quaternion.Identity, new Vector3(-1f, 1f, 1f));

    /// <summary>
    /// How far a half turns back to fold: a quarter turn, less the sweep of a swept wing so that
    /// its outer panel, the longest part, lies along the roof.
    /// </summary>
    public static float FoldAngle(WingStyle style) => style switch
    {
        WingStyle.Swept => (MathF.PI / 2f) - SweptBack,
        WingStyle.Jet => (MathF.PI / 2f) - JetSweptBack,
        _ => MathF.PI / 2f,
    };

    /// <summary>Span of one half, from hinge to tip, for the colliders and the wing shadow.</summary>
    public static float HalfSpan(WingStyle style) => style switch
    {
        WingStyle.Delta => 3.1f,
        WingStyle.Biplane => 3.4f,
        WingStyle.Jet => 3.6f,
        _ => 3.75f,
    };

    /// <summary>Depth of the wing at the root.</summary>
    public static float RootChord(WingStyle style) => style switch
    {
        WingStyle.Delta => 1.7f,
        WingStyle.Bat => 1.5f,
        WingStyle.Jet => 1.4f,
        _ => 1.1f,
    };

    /// <summary>One variant, folded, with its two clips, its hinges at <paramref name="hinge"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Build(Runtime runtime, WingStyle style, (Mesh Right, Mesh Left) halves, Vector3 hinge, SceneObject parent)
    {
        var variant = runtime.CreateObject($"Wings{style}", parent);
        variant.Transform.LocalPosition = hinge;
        var (rightMesh, leftMesh) = halves;
        var foldAngle = FoldAngle(style);
        var rightFolded = Quaternion.CreateFromAxisAngle(Vector3.UnitY, foldAngle);
        var leftFolded = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -foldAngle);
        var material = new Material(Color32.White);
        var right = Half(runtime, variant, "RightWing", rightMesh, material, HingeOffset, rightFolded);
        var left = Half(runtime, variant, "LeftWing", leftMesh, material, -HingeOffset, leftFolded);

        var clips = variant.AddComponent<AnimationClips>();
        clips.Add(WingsOn, UnfoldSeconds)
            .AddRotationKey(right, 0f, rightFolded).AddRotationKey(right, UnfoldSeconds, Quaternion.Identity)
            .AddRotationKey(left, 0f, leftFolded).AddRotationKey(left, UnfoldSeconds, Quaternion.Identity);
        clips.Add(WingsOff, UnfoldSeconds)
            .AddRotationKey(right, 0f, Quaternion.Identity).AddRotationKey(right, UnfoldSeconds, rightFolded)
            .AddRotationKey(left, 0f, Quaternion.Identity).AddRotationKey(left, UnfoldSeconds, leftFolded);
        return variant;
    }

    private static SceneObject Half(Runtime runtime, SceneObject variant, string name, Mesh mesh, Material material, float x, Quaternion folded)
    {
        var half = runtime.CreateObject(name, variant);
        half.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        half.Transform.LocalRotation = folded;
        half.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return half;
    }

    /// <summary>Both halves of a variant, coloured to go with the truck.</summary>
    internal static (Mesh Right, Mesh Left) Halves(TruckDesign design, WingStyle style)
    {
        var right = RightHalf(design, style);
        return (right, new MeshBuilder().Append(right, Mirror).Build());
    }

    private static Mesh RightHalf(TruckDesign design, WingStyle style)
    {
        var b = new MeshBuilder();
        var body = design.BodyColour;
        var trim = design.TrimColour;
        var span = HalfSpan(style);
        var chord = RootChord(style);
        switch (style)
        {
            case WingStyle.Straight:
                Plank(b, 0f, span, 0f, chord, 0f, 0.11f, body);
                Plank(b, span * 0.45f, span * 0.95f, -0.01f, 0.3f, 0.005f, 0.115f, trim);
                b.AddBox(new Vector3(0.06f, 0.34f, chord + 0.1f), MeshTransform.At(new Vector3(span, 0.05f, chord * 0.5f)), trim);
                Plank(b, 0f, span, chord - 0.12f, chord, 0.006f, 0.112f, body.Shade(1.12f));
                break;
            case WingStyle.Swept:
                Plank(b, 0f, 1.0f, 0f, chord, 0f, 0.12f, body);
                SweptPanel(b, new Vector3(0.95f, 0f, chord * 0.5f + 0.05f), span - 0.95f, chord * 0.75f, SweptBack, 0.1f, body);
                SweptPanel(b, new Vector3(0.95f, 0.012f, chord - 0.1f), span - 0.9f, 0.16f, SweptBack, 0.1f, trim);
                b.AddBox(new Vector3(0.3f, 0.04f, 0.5f), MeshTransform.At(new Vector3(span * 0.92f, 0f, -1.5f)), trim);
                break;
            case WingStyle.Delta:
                FlatTriangle(b, 0f, 0f, span, chord, 0f, 0.12f, body);
                FlatTriangle(b, 0f, 0.02f, span * 0.55f, chord * 0.55f, 0.012f, 0.11f, trim);
                Plank(b, span * 0.25f, span * 0.85f, -0.02f, 0.22f, 0f, 0.125f, trim.Shade(0.85f));
                b.AddWedge(new Vector3(0.05f, 0.5f, 0.55f), MeshTransform.At(new Vector3(span - 0.05f, 0.25f, 0.28f)), trim);
                break;
            case WingStyle.Biplane:
                Plank(b, 0f, span - 0.2f, 0f, chord * 0.85f, 0f, 0.09f, trim);
                Plank(b, 0f, span, 0.1f, chord * 0.85f + 0.1f, 0.85f, 0.09f, trim);
                Plank(b, span * 0.5f, span, 0.1f, 0.3f, 0.86f, 0.095f, body);
                foreach (var x in new[] { 0.35f, span * 0.55f, span - 0.35f })
                {
                    b.AddBox(new Vector3(0.06f, 0.85f, 0.06f), MeshTransform.At(new Vector3(x, 0.42f, chord * 0.2f)), TruckPalette.Chassis);
                    b.AddBox(new Vector3(0.06f, 0.85f, 0.06f), MeshTransform.At(new Vector3(x, 0.42f, chord * 0.7f)), TruckPalette.Chassis);
                }
                break;
            case WingStyle.Bat:
            {
                var membrane = body.Mix(TruckPalette.Rubber, 0.55f);
                const float strip = 0.55f;
                Plank(b, 0f, span, chord - strip, chord, 0f, 0.07f, membrane);
                const int fingers = 4;
                var spacing = span / fingers;
                for (var i = 0; i < fingers; i++)
                {
                    var x = i * spacing;
                    FlatTriangle(b, x, chord - strip, spacing, -(chord - strip) * (1f - (0.15f * i)), 0f, 0.065f, membrane);
                    Beam(b, new Vector3(x + 0.05f, 0.03f, chord - 0.05f), new Vector3(x + 0.1f, 0.03f, (chord - strip) * 0.15f * i), 0.07f, trim);
                }
                b.AddCylinder(0.06f, span, 8, MeshTransform.At(new Vector3(span * 0.5f, 0.02f, chord - 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)), trim);
                b.AddCylinder(0.07f, 0.45f, 8, MeshTransform.At(new Vector3(span + 0.1f, 0.02f, chord + 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), trim, topRadius: 0f);
                break;
            }
            case WingStyle.Jet:
            {
                Plank(b, 0f, 0.9f, 0f, chord, 0f, 0.1f, TruckPalette.Steel);
                SweptPanel(b, new Vector3(0.85f, 0f, chord * 0.5f), span - 0.85f, chord * 0.7f, JetSweptBack, 0.08f, TruckPalette.Steel);
                SweptPanel(b, new Vector3(0.85f, 0.01f, chord * 0.82f), span - 0.85f, 0.14f, JetSweptBack, 0.08f, trim);
                var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                var pod = new Vector3(1.5f, -0.28f, 0.2f);
                b.AddCylinder(0.26f, 1.5f, 14, MeshTransform.At(pod, alongZ), body);
                b.AddCylinder(0.2f, 0.04f, 14, MeshTransform.At(pod + new Vector3(0, 0, 0.76f), alongZ), TruckPalette.Rubber);
                b.AddCylinder(0.2f, 0.3f, 14, MeshTransform.At(pod + new Vector3(0, 0, -0.85f), alongZ), TruckPalette.Hub, topRadius: 0.24f);
                b.AddBox(new Vector3(0.08f, 0.22f, 0.6f), MeshTransform.At(pod + new Vector3(0, 0.2f, 0.1f)), TruckPalette.Steel);
                var tip = new Vector3(span - 0.05f, 0f, chord * 0.5f - ((span - 0.85f) * MathF.Tan(JetSweptBack)));
                b.AddCylinder(0.07f, 1.1f, 8, MeshTransform.At(tip + new Vector3(0.05f, 0, 0.2f), alongZ), trim);
                b.AddCylinder(0.07f, 0.25f, 8, MeshTransform.At(tip + new Vector3(0.05f, 0, 0.87f), alongZ), TruckPalette.TailLight, topRadius: 0f);
                break;
            }
        }
        return b.Build();
    }

    /// <summary>A flat slab from x0 to x1 and z0 to z1, <paramref name="thickness"/> thick, its middle at height y.</summary>
    private static void Plank(MeshBuilder b, float x0, float x1, float z0, float z1, float y, float thickness, Color32 colour) =>
        b.AddBox(new Vector3(x1 - x0, thickness, z1 - z0), MeshTransform.At(new Vector3((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f)), colour);

    /// <summary>A slab swept back by <paramref name="sweep"/> radians, starting at <paramref name="root"/> and running <paramref name="length"/> outwards.</summary>
    private static void SweptPanel(MeshBuilder b, Vector3 root, float length, float chord, float sweep, float thickness, Color32 colour)
    {
        var direction = new Vector3(MathF.Cos(sweep), 0f, -MathF.Sin(sweep));
        var alongX = length / MathF.Cos(sweep);
        var centre = root + (direction * (alongX * 0.5f));
        b.AddBox(new Vector3(alongX, thickness, chord), MeshTransform.At(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, sweep)), colour);
    }

    /// <summary>
    /// A flat right triangle lying in the XZ plane: the right angle at (x0, z0), one leg running
    /// <paramref name="dx"/> along X and the other <paramref name="dz"/> along Z (either may be negative).
    /// </summary>
    internal static void FlatTriangle(MeshBuilder b, float x0, float z0, float dx, float dz, float y, float thickness, Color32 colour)
    {
        // A wedge's side profile is a right triangle; turned on its side it lies flat.
        var scale = new Vector3(1f, MathF.Sign(dx), -MathF.Sign(dz));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        var centre = new Vector3(x0 + (dx * 0.5f), y, z0 + (dz * 0.5f));
        b.AddWedge(new Vector3(thickness, MathF.Abs(dx), MathF.Abs(dz)), new MeshTransform(centre, rotation, scale), colour);
    }

    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color32 colour)
    {
        var along = to - from;
        var length = along.Length();
        var rotation = TruckBodyBuilder.RotationFromUp(along / length);
        b.AddBox(new Vector3(thickness, length, thickness * 0.6f), MeshTransform.At((from + to) * 0.5f, rotation), colour);
    }
}
