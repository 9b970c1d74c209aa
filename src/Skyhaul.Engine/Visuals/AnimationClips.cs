using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// Named clips played one at a time by name. A clip plays once, in scaled time, and stops in
/// the pose of its last keys; playing another clip switches to it at once.
/// </summary>
public sealed class AnimationClips : Component
{
    public List<AnimationClip> Clips = [];

    /// <summary>Playback speed of every clip.</summary>
    public float Speed = 1f;

    private AnimationClip? _playing;
    private float _time;

    public bool IsPlaying => _playing is not null;

    /// <summary>The clip being played, or null.</summary>
    public string? PlayingClip => _playing?.Name;

    /// <summary>Seconds into the clip being played.</summary>
    public float PlayingTime => _time;

    /// <summary>Makes a clip of that name and length and adds it, to be filled with keys.</summary>
    public AnimationClip Add(string name, float length)
    {
        var clip = new AnimationClip(name, length);
        Clips.Add(clip);
        return clip;
    }

    public AnimationClip? Get(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
                return clip;
        }
        return null;
    }

    public bool IsPlayingClip(string name) => _playing?.Name == name;

    /// <summary>Plays the clip from its start; false, and nothing changes, when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var clip = Get(name);
        if (clip is null)
        {
            Runtime.Log.Warning($"No animation clip '{name}' on '{Object.Name}'.");
            return false;
        }
        _playing = clip;
        _time = 0f;
        return true;
    }

    /// <summary>Stops where the clip is, leaving the objects in their current pose.</summary>
    public void Stop() => _playing = null;

    /// <summary>Puts the objects in the pose of clip <paramref name="name"/> at <paramref name="time"/> seconds at once, without playing it.</summary>
    public void Sample(string name, float time) => Get(name)?.Sample(time);

    protected internal override void OnActivated() => AnimationPass.Of(Runtime).Add(this);

    /// <summary>An inactive player holds its clip where it is and goes on when active again.</summary>
    protected internal override void OnDeactivated() => AnimationPass.Of(Runtime).Remove(this);

    protected internal override void OnCopied(Component source, ICopyMap map)
    {
        var template = (AnimationClips)source;
        Clips = template.Clips.ConvertAll(clip => clip.CopyFor(map));
    }

    internal void Advance(float deltaTime)
    {
        var clip = _playing;
        if (clip is null)
            return;
        _time += deltaTime * Speed;
        if (_time >= clip.Length)
        {
            clip.Sample(clip.Length);
            _playing = null;
            return;
        }
        clip.Sample(_time);
    }
}
