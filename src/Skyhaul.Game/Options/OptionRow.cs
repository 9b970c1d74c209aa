using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Options;

public enum OptionRowKind
{
    /// <summary>One of a list of values (a mode, on / off, a frame-rate cap).</summary>
    Choice,

    /// <summary>A number between the option's limits, moved in steps.</summary>
    Range,

    /// <summary>The window size, from the sizes that fit the monitor.</summary>
    WindowSize,

    /// <summary>An action's two keys and two pad buttons.</summary>
    Binding,

    /// <summary>A button that does something once (a preset, a reset).</summary>
    Command,
}

/// <summary>One line of the options screen: what it changes and the labels that show it.</summary>
public sealed class OptionRow : Component
{
    public OptionRowKind Kind;
    public string OptionKey = "";
    public int[] Choices = [];
    public string[] ChoiceTexts = [];
    public int Step = 1;
    public string Suffix = "";
    public int ActionIndex = -1;
    public Action? Command;

    public Label? Value;

    /// <summary>A binding's four cells: key 1, key 2, pad 1, pad 2.</summary>
    public Label[] Cells = [];
    public Panel[] CellBacks = [];
    public SceneObject? Highlight;
}
