using System.Globalization;
using Skyhaul.Engine.Input;

namespace Skyhaul.Tools.Play;

public enum ScriptVerb
{
    Down,
    Up,
    Tap,
    Click,
}

/// <summary>One line of a script: at <see cref="Seconds"/> of the game's clock, do this to a key or a button.</summary>
public sealed record ScriptAction(int Line, double Seconds, ScriptVerb Verb, Key Key, string? ButtonName);

/// <summary>
/// Timed input read from text, one action a line: <c>SECONDS ACTION ARG</c>, where the action is
/// <c>down KEY</c>, <c>up KEY</c>, <c>tap KEY</c> (down for <see cref="TapSeconds"/>) or
/// <c>click NAME</c> (the shown button of that object name). Blank lines and lines starting with
/// <c>#</c> are skipped; lines come in time order.
/// </summary>
public sealed class PlayScript
{
    public const double TapSeconds = 0.1;

    private PlayScript(IReadOnlyList<ScriptAction> actions) => Actions = actions;

    public IReadOnlyList<ScriptAction> Actions { get; }

    /// <summary>When the last action is over: its time, and a tap's release after it.</summary>
    public double EndSeconds => Actions.Count == 0 ? 0 : Actions.Max(a => a.Seconds + (a.Verb == ScriptVerb.Tap ? TapSeconds : 0));

    /// <summary>Reads a script file; the error names the file and the line.</summary>
    public static (PlayScript? Script, string? Error) Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot read the script {path}: {problem.Message}");
        }
        var (script, error) = Parse(text);
        return (script, error is null ? null : $"{path} {error}");
    }

    public static (PlayScript? Script, string? Error) Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var (action, error) = ParseLine(i + 1, line);
            if (action is null)
                return (null, $"line {i + 1}: {error}");
            if (actions.Count > 0 && action.Seconds < actions[^1].Seconds)
                return (null, $"line {i + 1}: {Seconds(action.Seconds)} s comes before the previous line's {Seconds(actions[^1].Seconds)} s; lines go in time order.");
            actions.Add(action);
        }
        return (new PlayScript(actions), null);
    }

    private static (ScriptAction? Action, string? Error) ParseLine(int number, string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
            return (null, $"'{words[0]}' is not a time; a line starts with the game seconds since start, 0 or more, such as 2.5.");
        if (words.Length < 2)
            return (null, "an action follows the time: down KEY, up KEY, tap KEY or click NAME.");
        ScriptVerb? verb = words[1].ToLowerInvariant() switch
        {
            "down" => ScriptVerb.Down,
            "up" => ScriptVerb.Up,
            "tap" => ScriptVerb.Tap,
            "click" => ScriptVerb.Click,
            _ => null,
        };
        if (verb is not { } known)
            return (null, $"'{words[1]}' is not an action; use down, up, tap or click.");
        if (words.Length < 3)
            return (null, known == ScriptVerb.Click ? "click needs the object name of a button, such as PlayButton." : $"{words[1]} needs a key, such as W or Space.");
        if (known == ScriptVerb.Click)
        {
            return words.Length == 3
                ? (new ScriptAction(number, seconds, known, Key.None, words[2]), null)
                : (null, "click takes one object name, without spaces.");
        }
        // Key names may have a space in them as the controls table writes them ("Left Shift").
        var keyName = string.Concat(words.Skip(2));
        return KeyByName(keyName) is { } key
            ? (new ScriptAction(number, seconds, known, key, null), null)
            : (null, $"'{string.Join(' ', words.Skip(2))}' is not a key; name keys as the controls table does: W, Up, Space, Left Shift, Escape, Enter, F11.");
    }

    /// <summary>A key by its name, case and spaces aside: the key's own name, a digit, or a short form (Esc, Shift).</summary>
    public static Key? KeyByName(string name)
    {
        var compact = name.Replace(" ", "", StringComparison.Ordinal);
        if (compact.Length == 1 && char.IsAsciiDigit(compact[0]))
            return Key.Digit0 + (compact[0] - '0');
        switch (compact.ToLowerInvariant())
        {
            case "esc":
                return Key.Escape;
            case "shift":
                return Key.LeftShift;
        }
        if (Enum.TryParse<Key>(compact, ignoreCase: true, out var key) && key is > Key.None and < Key.Count && !int.TryParse(compact, out _))
            return key;
        return null;
    }

    private static string Seconds(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
