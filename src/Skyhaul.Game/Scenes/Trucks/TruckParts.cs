/*
 * Builds the wheel, fan, control surface, steering wheel and ground shadow meshes out of simple
 * primitives. Each method fills its own MeshBuilder and returns the result, so the calls share no
 * mutable state and can come in any order. The origin of each moving part is the point it turns
 * about, so shifting a primitive also shifts it relative to its pivot or hinge. Sizes and colours
 * come from the design, TruckPalette and fixed numbers.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>Meshes of the truck's small moving parts, each in its own pivot's frame.</summary>
internal static class TruckParts
{
    /// <summary>
    /// Cylinders are built along Y; a quarter turn about Z lays that axis along X, the axle
    /// direction.
    /// </summary>
    private static readonly Quaternion AxisAlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    private static readonly Quaternion AxisAlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>A tyre on its rim, rolling about X, centred on the origin; spokes and tread show it turn.</summary>
    public static Mesh Wheel(TruckDesign design)
    {
        var r = design.WheelRadius;
        var w = design.WheelWidth;
        var rim = design.Shape is TruckShape.MonsterTruck or TruckShape.SleekConcept ? design.TrimColour : TruckPalette.Chrome;
        var b = new MeshBuilder();
        b.AddCylinder(r, w, 22, MeshTransform.At(Vector3.Zero, AxisAlongX), TruckPalette.Rubber);
        // Rim and hub are wider than the tyre, by 0.01 and 0.03 on each side, so their faces stand
        // proud instead of coinciding with the tyre's.
        b.AddCylinder(r * 0.62f, w + 0.02f, 18, MeshTransform.At(Vector3.Zero, AxisAlongX), rim);
        b.AddCylinder(r * 0.2f, w + 0.06f, 10, MeshTransform.At(Vector3.Zero, AxisAlongX), TruckPalette.Hub);
        var treads = design.Shape == TruckShape.MonsterTruck ? 16 : 12;
        var treadDepth = design.Shape == TruckShape.MonsterTruck ? 0.08f : 0.035f;
        for (var i = 0; i < treads; i++)
        {
            var angle = MathF.Tau * i / treads;
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
            // Blocks are centred on the tyre surface, so half their depth sticks out: the drawn
            // wheel reaches r + 0.04 on the monster truck and r + 0.0175 on others.
            var at = Vector3.Transform(new Vector3(0, r, 0), spin);
            b.AddBox(new Vector3(w * 0.9f, treadDepth, r * 0.22f), MeshTransform.At(at, spin), TruckPalette.Rubber.Shade(0.8f));
        }
        for (var i = 0; i < 5; i++)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Tau * i / 5f);
            foreach (var side in new[] { -1f, 1f })
            {
                // Each spoke runs from 0.15r to 0.57r, starting inside the hub and ending within
                // the rim. Its outer face lies 0.022 beyond the tyre's side, between the rim face
                // at 0.01 and the hub face at 0.03.
                var at = Vector3.Transform(new Vector3(0, r * 0.36f, 0), spin) + new Vector3(side * ((w * 0.5f) + 0.012f), 0, 0);
                b.AddBox(new Vector3(0.02f, r * 0.42f, r * 0.12f), MeshTransform.At(at, spin), TruckPalette.Hub);
            }
        }
        return b.Build();
    }

    /// <summary>Fan blades turning about Z, centred on the origin.</summary>
    public static Mesh FanBlades(TruckDesign design)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 5; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * i / 5f);
            var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.45f);
            var at = Vector3.Transform(new Vector3(0, TruckBodyBuilder.FanRadius * 0.5f, 0), turn);
            // The right-hand rotation applies first, so the blade twists about its own length
            // before being turned into place; swapping the factors would tilt the blades unevenly.
            // Blades span 0.075 to 0.925 of FanRadius.
            b.AddBox(new Vector3(0.1f, TruckBodyBuilder.FanRadius * 0.85f, 0.02f), MeshTransform.At(at, turn * pitch), TruckPalette.Blade);
        }
        b.AddSphere(0.07f, 10, 5, MeshTransform.At(new Vector3(0, 0, -0.02f)), design.TrimColour);
        return b.Build();
    }

    /// <summary>The elevator flap: hinge along X at the origin, trailing edge towards -Z.</summary>
    public static Mesh Elevator(TruckDesign design)
    {
        var b = new MeshBuilder();
        var span = design.Width * 0.78f;
        // Half the 0.42 depth as offset puts the leading edge exactly on the hinge at z = 0.
        b.AddBox(new Vector3(span, 0.06f, 0.42f), MeshTransform.At(new Vector3(0, 0, -0.21f)), design.TrimColour);
        b.AddBox(new Vector3(0.05f, 0.2f, 0.46f), MeshTransform.At(new Vector3(span * 0.5f, 0.04f, -0.2f)), design.BodyColour);
        b.AddBox(new Vector3(0.05f, 0.2f, 0.46f), MeshTransform.At(new Vector3(-span * 0.5f, 0.04f, -0.2f)), design.BodyColour);
        return b.Build();
    }

    /// <summary>The rudder fin: post along Y at the origin, trailing edge towards -Z.</summary>
    public static Mesh Rudder(TruckDesign design)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0.06f, 0.55f, 0.45f), MeshTransform.At(new Vector3(0, 0.3f, -0.22f)), design.BodyColour);
        // Slightly thicker than the fin, so the stripe shows 0.0025 proud on both sides.
        b.AddBox(new Vector3(0.065f, 0.12f, 0.45f), MeshTransform.At(new Vector3(0, 0.5f, -0.22f)), design.TrimColour);
        return b.Build();
    }

    /// <summary>A three-spoke steering wheel turning about Z, facing the driver along -Z.</summary>
    public static Mesh SteeringWheel()
    {
        var b = new MeshBuilder();
        b.AddTorus(0.17f, 0.022f, 18, 6, MeshTransform.At(Vector3.Zero, AxisAlongZ), TruckPalette.Rubber);
        b.AddCylinder(0.045f, 0.05f, 10, MeshTransform.At(Vector3.Zero, AxisAlongZ), TruckPalette.Hub);
        // Angles are measured from straight up, giving spokes to both sides and downwards, with
        // the top left open.
        foreach (var angle in new[] { MathF.PI / 2f, -MathF.PI / 2f, MathF.PI })
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            b.AddBox(new Vector3(0.03f, 0.15f, 0.015f), MeshTransform.At(Vector3.Transform(new Vector3(0, 0.085f, 0), turn), turn), TruckPalette.Hub);
        }
        // The column covers z 0.02 to 0.32, starting inside the hub and running away from the
        // driver.
        b.AddCylinder(0.025f, 0.3f, 8, MeshTransform.At(new Vector3(0, 0, 0.17f), AxisAlongZ), TruckPalette.Interior);
        return b.Build();
    }

    /// <summary>A soft-edged dark oval lying on the ground: a dark core inside a fainter rim.</summary>
    public static Mesh ShadowBlob(float width, float length)
    {
        var b = new MeshBuilder();
        var core = TruckPalette.ShadowTint;
        var rim = core.WithAlpha((byte)(core.A / 2));
        // Radius 0.5 gives a disc one unit across, so the scale equals the full width and length.
        // The second disc sits 0.004 higher, which keeps the two 0.002-thick discs from touching.
        b.AddCylinder(0.5f, 0.002f, 24, new MeshTransform(new Vector3(0, 0.03f, 0), Quaternion.Identity, new Vector3(width, 1f, length)), rim, caps: true);
        b.AddCylinder(0.5f, 0.002f, 24, new MeshTransform(new Vector3(0, 0.034f, 0), Quaternion.Identity, new Vector3(width * 0.8f, 1f, length * 0.85f)), rim, caps: true);
        return b.Build();
    }
}
