using System.Numerics;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// Where a primitive goes inside a <see cref="MeshBuilder"/>: scaled first, then rotated, then moved.
/// </summary>
public readonly record struct MeshTransform(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static readonly MeshTransform Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static MeshTransform At(Vector3 position) => new(position, Quaternion.Identity, Vector3.One);

    public static MeshTransform At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>Placed at <paramref name="position"/>, turned by <paramref name="yawRadians"/> about +Y (clockwise seen from above).</summary>
    public static MeshTransform At(Vector3 position, float yawRadians) =>
        new(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRadians), Vector3.One);

    public static MeshTransform At(Vector3 position, Quaternion rotation) => new(position, rotation, Vector3.One);

    public Vector3 TransformPoint(Vector3 point) => Position + Vector3.Transform(point * Scale, Rotation);

    /// <summary>Normals follow the inverse scale so they stay perpendicular to stretched surfaces.</summary>
    public Vector3 TransformNormal(Vector3 normal) =>
        Vector3.Normalize(Vector3.Transform(normal / Scale, Rotation));

    /// <summary>
    /// The transform that applies <paramref name="inner"/> first and this one after it; exact when this
    /// transform's scale is uniform, which is how nested parts are placed.
    /// </summary>
    public MeshTransform Compose(MeshTransform inner) =>
        new(TransformPoint(inner.Position), Quaternion.Normalize(Rotation * inner.Rotation), Scale * inner.Scale);
}
