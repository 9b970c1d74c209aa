using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// An upright prism with <see cref="Sides"/> faces standing on local Y, inscribed in the box
/// <see cref="SizedCollider.Size"/> across: the solid of a cylinder drawn with as many segments, so
/// a drum or a mast collides where it is drawn and not at the corners of its bounding box. The top
/// ring is <see cref="TopScale"/> times the bottom one, so a tapering tower is a frustum. Corner
/// i sits at the angle τ·i / <see cref="Sides"/> from local +Z towards +X, as the mesh builder
/// puts a cylinder's. Trigger overlaps treat it as its bounding box.
/// </summary>
public sealed class PrismCollider : SizedCollider
{
    public int Sides = 20;

    /// <summary>The top ring's size as a share of the bottom ring's: 1 for a prism, less for a frustum.</summary>
    public float TopScale = 1f;

    private int _appliedSides;
    private float _appliedTopScale;

    internal override bool ShapeChanged => base.ShapeChanged || _appliedSides != Sides || _appliedTopScale != TopScale;

    internal override float Volume
    {
        get
        {
            var sides = Math.Max(Sides, 3);
            var ringShare = sides * MathF.Sin(MathF.Tau / sides) / 8f;
            var top = Math.Clamp(TopScale, 0f, 1f);
            return base.Volume * ringShare * (1f + top + (top * top)) / 3f;
        }
    }

    internal override ColliderShape CreateShape(Vector3 translation, Quaternion rotation)
    {
        var h = Vector3.Max(ApplySettings(), new Vector3(5e-5f));
        _appliedSides = Sides;
        _appliedTopScale = TopScale;
        var sides = Math.Max(Sides, 3);
        // A vanishing top ring would leave one point there: enough for a cone, and never degenerate.
        var top = Math.Clamp(TopScale, 1e-3f, 1f);
        Span<JVector> corners = stackalloc JVector[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var angle = MathF.Tau * i / sides;
            var (sin, cos) = MathF.SinCos(angle);
            corners[i] = new JVector(sin * h.X, -h.Y, cos * h.Z);
            corners[sides + i] = new JVector(sin * h.X * top, h.Y, cos * h.Z * top);
        }
        return new ColliderShape(this, new PointCloudShape(corners), translation.ToJ(), rotation.ToJMatrix());
    }
}
