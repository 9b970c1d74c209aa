namespace Skyhaul.Engine.Ui;

/// <summary>
/// A label with entry animations played by number: <see cref="PopIn"/> (0) grows the text from
/// nothing with a small overshoot, <see cref="Typewriter"/> (1) types it out character by
/// character, <see cref="FadeIn"/> (2) fades it in. Setting the text does not restart an
/// animation; playing one starts it from the beginning. Runs on the game clock (standing still
/// while the game is paused) unless <see cref="UseRealTime"/> is set.
/// </summary>
public sealed class AnimatedText : Label
{
    public const int PopIn = 0;
    public const int Typewriter = 1;
    public const int FadeIn = 2;

    public bool UseRealTime;
    public float PopInSeconds = 0.35f;
    public float CharactersPerSecond = 40f;
    public float FadeInSeconds = 0.4f;

    private int _playing = -1;
    private float _elapsed;

    public bool IsPlaying => _playing >= 0;

    public void SetText(string text) => Text = text;

    /// <summary>Starts animation <paramref name="animation"/> from its beginning after <paramref name="delay"/> seconds, hidden until then.</summary>
    public void Play(int animation, float delay = 0f)
    {
        if (animation is < PopIn or > FadeIn)
        {
            Runtime.Log.Warning($"AnimatedText on '{Name}' has no animation {animation}.");
            Stop();
            return;
        }
        _playing = animation;
        _elapsed = -Math.Max(0f, delay);
        Apply();
    }

    /// <summary>Shows the text whole, at once.</summary>
    public void Stop()
    {
        _playing = -1;
        DisplayScale = 1f;
        DisplayOpacity = 1f;
        VisibleCharacters = int.MaxValue;
    }

    protected internal override void OnFrame()
    {
        if (_playing < 0)
            return;
        _elapsed += UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_elapsed < 0f)
        {
            DisplayScale = _playing == PopIn ? 0f : 1f;
            DisplayOpacity = _playing == FadeIn ? 0f : 1f;
            VisibleCharacters = _playing == Typewriter ? 0 : int.MaxValue;
            return;
        }
        switch (_playing)
        {
            case PopIn:
                var t = _elapsed / Math.Max(PopInSeconds, 1e-4f);
                if (t >= 1f)
                    Stop();
                else
                    DisplayScale = EaseOutBack(t);
                break;
            case Typewriter:
                var shown = (int)(_elapsed * CharactersPerSecond);
                if (shown >= Parsed.Length)
                    Stop();
                else
                    VisibleCharacters = shown;
                break;
            case FadeIn:
                var fade = _elapsed / Math.Max(FadeInSeconds, 1e-4f);
                if (fade >= 1f)
                    Stop();
                else
                    DisplayOpacity = fade;
                break;
        }
    }

    /// <summary>Rises past 1 (to about 1.1) and settles back, like something popping into place.</summary>
    private static float EaseOutBack(float t)
    {
        const float overshoot = 1.70158f;
        var u = t - 1f;
        return 1f + ((overshoot + 1f) * u * u * u) + (overshoot * u * u);
    }
}
