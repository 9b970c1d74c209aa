using System.Globalization;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;

namespace Skyhaul.Tools.Play;

/// <summary>
/// Plays a <see cref="PlayScript"/> through a pair of <see cref="PlayerHands"/>: each action in
/// the first frame that starts at or after its time. A click that finds no shown button is not
/// played; it is logged and listed in <see cref="Misses"/>, so a run can say it did not go as written.
/// </summary>
public sealed class ScriptPlayer
{
    // A frame that starts a hair before an action's time, by float rounding of the frame times, still plays it.
    private const double TimeTolerance = 1e-6;

    private readonly PlayScript _script;
    private readonly PlayerHands _hands;
    private readonly EngineLog _log;
    private readonly List<(double Seconds, Key Key)> _tapsToRelease = [];
    private readonly List<string> _misses = [];
    private int _next;

    public ScriptPlayer(PlayScript script, PlayerHands hands, EngineLog log)
    {
        _script = script;
        _hands = hands;
        _log = log;
        hands.FrameStarting += Play;
    }

    /// <summary>Every line has been played, a tap's release and a click's lift included.</summary>
    public bool Finished => _next >= _script.Actions.Count && _tapsToRelease.Count == 0 && _hands.FingersDown == 0;

    public IReadOnlyList<string> Misses => _misses;

    private void Play(double now)
    {
        var due = now + TimeTolerance;
        for (var i = _tapsToRelease.Count - 1; i >= 0; i--)
        {
            if (_tapsToRelease[i].Seconds <= due)
            {
                _hands.Up(_tapsToRelease[i].Key);
                _tapsToRelease.RemoveAt(i);
            }
        }
        while (_next < _script.Actions.Count && _script.Actions[_next].Seconds <= due)
            Do(_script.Actions[_next++], now);
    }

    private void Do(ScriptAction action, double now)
    {
        switch (action.Verb)
        {
            case ScriptVerb.Down:
                _hands.Down(action.Key);
                break;
            case ScriptVerb.Up:
                _hands.Up(action.Key);
                break;
            case ScriptVerb.Tap:
                _hands.Down(action.Key);
                _tapsToRelease.Add((action.Seconds + PlayScript.TapSeconds, action.Key));
                break;
            case ScriptVerb.Click:
                var (button, problem) = _hands.ShownButton(action.ButtonName!);
                if (button is not null)
                {
                    _hands.Click(button);
                    break;
                }
                var miss = string.Create(CultureInfo.InvariantCulture, $"Script line {action.Line} at {now:0.00} s: cannot click {action.ButtonName}: {problem}.");
                _misses.Add(miss);
                _log.Warning(miss);
                break;
        }
    }
}
