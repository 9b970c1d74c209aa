using System.Numerics;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// When a camera that draws into a texture draws its picture again: at most
/// <see cref="Camera.KeepPictureFrames"/> frames after the last, and at once when its view has moved
/// or turned by more than <see cref="Camera.RedrawAfterPixels"/> on the picture, so that what it
/// follows never drifts from the picture's centre and the picture never lags its view by a pixel.
/// </summary>
public sealed class PictureSchedule
{
    private bool _drawn;
    private int _framesKept;
    private Vector3 _position;
    private Quaternion _rotation;
    private RenderTexture? _target;

    /// <summary>Whether the picture is drawn this frame; when it is, the pose it is drawn from is remembered.</summary>
    public bool Next(Camera camera)
    {
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var due = !_drawn
            || !ReferenceEquals(_target, camera.TargetTexture)
            || _framesKept + 1 >= camera.KeepPictureFrames
            || PixelsMoved(camera, position, rotation) > camera.RedrawAfterPixels;
        if (!due)
        {
            _framesKept++;
            return false;
        }
        _drawn = true;
        _framesKept = 0;
        _position = position;
        _rotation = rotation;
        _target = camera.TargetTexture;
        return true;
    }

    /// <summary>Forgets the picture: the next frame draws it.</summary>
    public void Reset() => _drawn = false;

    /// <summary>
    /// How far the picture's content has slid since it was drawn, at the picture's corners. Only an
    /// orthographic view keeps a scale on the picture; a perspective one counts any change as too much.
    /// </summary>
    private float PixelsMoved(Camera camera, Vector3 position, Quaternion rotation)
    {
        if (position == _position && rotation == _rotation)
            return 0f;
        if (!camera.Orthographic)
            return float.PositiveInfinity;
        var size = camera.PixelSize;
        var pixelsPerMetre = size.Y / (2f * camera.OrthographicSize);
        var shift = Vector3.Distance(position, _position) * pixelsPerMetre;
        var turn = Quaternion.Dot(rotation, _rotation);
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn), 0f, 1f));
        var cornerRadius = size.Length() * 0.5f;
        return shift + (angle * cornerRadius);
    }
}
