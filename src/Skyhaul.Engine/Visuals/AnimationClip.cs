using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

public enum KeyInterpolation
{
    Linear,

    /// <summary>Eases out of each key and into the next.</summary>
    Smooth,
}

/// <summary>
/// A named, keyframed animation of the local position, rotation and scale of some objects
/// (usually children of the object that plays it), built with the Add…Key methods in any order.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Track> _tracks = [];

    public AnimationClip(string name, float length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds; playing ends here, in the pose of the last keys.</summary>
    public float Length { get; }

    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Smooth;

    public int TrackCount => _tracks.Count;

    private enum Channel
    {
        Position,
        Rotation,
        Scale,
    }

    private readonly record struct Key(float Time, Vector4 Value);

    private sealed class Track(SceneObject target, Channel channel)
    {
        public SceneObject Target { get; } = target;
        public Channel Channel { get; } = channel;
        public List<Key> Keys { get; } = [];
    }

    public AnimationClip AddPositionKey(SceneObject target, float time, Vector3 localPosition) =>
        AddKey(target, Channel.Position, time, new Vector4(localPosition, 0f));

    public AnimationClip AddRotationKey(SceneObject target, float time, Quaternion localRotation)
    {
        var q = Quaternion.Normalize(localRotation);
        return AddKey(target, Channel.Rotation, time, new Vector4(q.X, q.Y, q.Z, q.W));
    }

    /// <summary>A rotation key in Euler degrees (Z, then X, then Y, as everywhere in the engine).</summary>
    public AnimationClip AddEulerKey(SceneObject target, float time, Vector3 localEulerDegrees) =>
        AddRotationKey(target, time, EulerAngles.ToQuaternion(localEulerDegrees));

    public AnimationClip AddScaleKey(SceneObject target, float time, Vector3 localScale) =>
        AddKey(target, Channel.Scale, time, new Vector4(localScale, 0f));

    private AnimationClip AddKey(SceneObject target, Channel channel, float time, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(target);
        var track = _tracks.Find(t => t.Target == target && t.Channel == channel);
        if (track is null)
        {
            track = new Track(target, channel);
            _tracks.Add(track);
        }
        var key = new Key(Math.Clamp(time, 0f, Length), value);
        var index = track.Keys.FindIndex(k => k.Time > key.Time);
        track.Keys.Insert(index < 0 ? track.Keys.Count : index, key);
        return this;
    }

    /// <summary>Puts every animated object in its pose at <paramref name="time"/> seconds.</summary>
    public void Sample(float time)
    {
        foreach (var track in _tracks)
        {
            if (track.Target.IsDestroyed)
                continue;
            var (from, to, t) = Bracket(track.Keys, time);
            var transform = track.Target.Transform;
            switch (track.Channel)
            {
                case Channel.Position:
                    transform.LocalPosition = AsVector3(Vector4.Lerp(from, to, t));
                    break;
                case Channel.Rotation:
                    transform.LocalRotation = Quaternion.Slerp(AsQuaternion(from), AsQuaternion(to), t);
                    break;
                case Channel.Scale:
                    transform.LocalScale = AsVector3(Vector4.Lerp(from, to, t));
                    break;
            }
        }
    }

    /// <summary>The same clip animating the objects that <paramref name="map"/> puts in place of the targets.</summary>
    internal AnimationClip CopyFor(ICopyMap map)
    {
        var copy = new AnimationClip(Name, Length) { Interpolation = Interpolation };
        foreach (var track in _tracks)
        {
            var copied = new Track(map.Map(track.Target), track.Channel);
            copied.Keys.AddRange(track.Keys);
            copy._tracks.Add(copied);
        }
        return copy;
    }

    /// <summary>The keys either side of <paramref name="time"/> and how far along it is between them.</summary>
    private (Vector4 From, Vector4 To, float T) Bracket(List<Key> keys, float time)
    {
        if (time <= keys[0].Time)
            return (keys[0].Value, keys[0].Value, 0f);
        var last = keys[^1];
        if (time >= last.Time)
            return (last.Value, last.Value, 0f);
        var next = 1;
        while (keys[next].Time < time)
            next++;
        var from = keys[next - 1];
        var to = keys[next];
        var span = to.Time - from.Time;
        var t = span > 0f ? (time - from.Time) / span : 1f;
        if (Interpolation == KeyInterpolation.Smooth)
            t = t * t * (3f - 2f * t);
        return (from.Value, to.Value, t);
    }

    private static Vector3 AsVector3(Vector4 value) => new(value.X, value.Y, value.Z);

    private static Quaternion AsQuaternion(Vector4 value) => new(value.X, value.Y, value.Z, value.W);
}
