/*
 * Turns key and pad presses, and clicks on rows, into changes of options and bindings, and redraws
 * the rows that show them. OnFrame goes one of two ways: while HoldsInput is true WaitStep gets
 * the input, otherwise it moves the focus, changes a value or starts a wait. The focus is shared
 * state (_tab, _row, _column, _scroll), and Refresh rewrites the visible rows from it. Option
 * values are not kept here: PlayerOptions checks and saves them. A wait starts in Choose, may pass
 * through OfferSwap and finishes in EndWait.
 */
using System.Globalization;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Options;

/// <summary>
/// The options screen: tabs of rows, worked with the mouse, with the keyboard alone (arrows move
/// and change, Enter chooses, Escape goes back) or with a pad alone (d-pad or stick, A chooses, B
/// goes back). It reads the device's own keys and buttons, so it works whatever the bindings.
/// <para>While a binding waits for its key, the screen takes every key and button: the first one
/// pressed ends the wait and is bound (or, when another action holds it, offered as a swap that
/// Enter or A accepts); Escape or B ends the wait and changes nothing, and closing the screen ends it too.</para>
/// </summary>
public sealed class OptionsScreen : Component
{
    public const int VisibleRows = 10;
    public const float RowHeight = 44f;
    /// <summary>
    /// How far the stick must be pushed to count as a move; under half of this, 0.3, it counts as
    /// back in the middle.
    /// </summary>
    private const float StickStep = 0.6f;

    public List<SceneObject> TabPages = [];
    public List<Panel> TabBacks = [];
    public Label? Hint;
    public SceneObject? Prompt;
    public Label? PromptText;

    /// <summary>
    /// One list per page of TabPages, in the same order, so _tab indexes both. It is filled once,
    /// in OnCreated. A page needs at least one row, because FocusedRow and MoveFocus do not check
    /// for an empty list.
    /// </summary>
    private readonly List<List<OptionRow>> _rows = [];
    private int _tab;
    private int _row;
    /// <summary>
    /// The cell within a Binding row, counted over the keys first and then the pad buttons.
    /// </summary>
    private int _column;
    private int _scroll;
    private bool _stickCentred = true;
    /// <summary>
    /// At most one of _waiting and _offeredSwap is set: Choose runs only when neither is, and
    /// OfferSwap clears the first before setting the second. WaitStep relies on this when it reads
    /// _waiting without a null check.
    /// </summary>
    private (int Action, int Slot, bool Pad)? _waiting;
    private (int Action, int Slot, bool Pad, Key Key, PadButton Button)? _offeredSwap;

    public bool IsOpen => Object.ActiveSelf;

    /// <summary>Waiting for a key or button, or for a swap to be accepted: the screen has the input.</summary>
    public bool HoldsInput => _waiting is not null || _offeredSwap is not null;

    public int Tab => _tab;

    public OptionRow FocusedRow => _rows[_tab][_row];

    public int FocusedColumn => _column;

    private PlayerOptions Options => PlayerOptions.Of(Runtime);

    private KeyBindings Bindings => Core.GameControls.Install(Runtime);

    protected override void OnCreated()
    {
        // Inactive rows must be included, because ShowTab leaves just one page active and Refresh
        // hides the rows outside the view.
        foreach (var page in TabPages)
            _rows.Add(page.GetComponentsInChildren<OptionRow>(includeInactive: true));
    }

    public void Open()
    {
        Object.SetActive(true);
        ShowTab(0);
    }

    public void Close()
    {
        // Ends the wait first, so a screen opened again does not start out holding the input.
        EndWait();
        Object.SetActive(false);
    }

    /// <summary>Escape, B or the back button: ends a wait for a key if there is one, else closes the screen.</summary>
    public void Back()
    {
        if (HoldsInput)
            EndWait();
        else
            Close();
    }

    public void ShowTab(int tab)
    {
        // Comes before _tab changes, because EndWait refreshes: with the new tab and the old _row,
        // the focus could point past the end of a shorter list.
        EndWait();
        _tab = Math.Clamp(tab, 0, TabPages.Count - 1);
        for (var i = 0; i < TabPages.Count; i++)
        {
            TabPages[i].SetActive(i == _tab);
            if (i < TabBacks.Count)
                TabBacks[i].Color = i == _tab ? Scenes.Gameplay.UiKit.AccentColour : Scenes.Gameplay.UiKit.ButtonColour;
        }
        _row = 0;
        _column = 0;
        _scroll = 0;
        Refresh();
    }

    /// <summary>Focuses a row (a click on it), then does what Enter would.</summary>
    public void ClickRow(OptionRow row, int column = 0)
    {
        var index = _rows[_tab].IndexOf(row);
        // A row of another tab gives -1 and is ignored. So is a click during a wait, which would
        // otherwise move the focus off the cell being bound.
        if (index < 0 || HoldsInput)
            return;
        _row = index;
        _column = column;
        Choose();
    }

    /// <summary>Changes a row by one step (its arrows, or Left and Right on it).</summary>
    public void StepRow(OptionRow row, int direction)
    {
        var index = _rows[_tab].IndexOf(row);
        if (index < 0 || HoldsInput)
            return;
        _row = index;
        Change(direction);
    }

    /// <summary>
    /// Moves the focus by a whole view and lets Refresh follow: from row 3 of 25 with the list at
    /// its top, one step down focuses row 13 and row 4 becomes the first one drawn.
    /// </summary>
    public void Scroll(int direction) => MoveFocus(direction * VisibleRows);

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (HoldsInput)
        {
            WaitStep(input);
            return;
        }
        // A single else-if chain, so one frame does at most one thing and the earlier test wins.
        // Escape is not read here; outside a wait it needs a caller of Back. Tabs wrap round:
        // LeftBumper on tab 0 of 5 gives (0 + 4) % 5 = 4.
        if (input.WasButtonPressed(PadButton.B))
            Back();
        else if (input.WasDeviceKeyPressed(Key.Up) || StickMoved(input, -1))
            MoveFocus(-1);
        else if (input.WasDeviceKeyPressed(Key.Down) || StickMoved(input, 1))
            MoveFocus(1);
        else if (input.WasDeviceKeyPressed(Key.Left))
            Change(-1);
        else if (input.WasDeviceKeyPressed(Key.Right))
            Change(1);
        else if (input.WasDeviceKeyPressed(Key.Enter) || input.WasButtonPressed(PadButton.A))
            Choose();
        else if (input.WasDeviceKeyPressed(Key.Tab) || input.WasButtonPressed(PadButton.RightBumper))
            ShowTab((_tab + 1) % TabPages.Count);
        else if (input.WasButtonPressed(PadButton.LeftBumper))
            ShowTab((_tab + TabPages.Count - 1) % TabPages.Count);
        else if (input.WasDeviceKeyPressed(Key.Backspace) && FocusedRow.Kind == OptionRowKind.Binding)
            ClearCell();
    }

    // The stick moves the focus once per push: it must come back to the middle before the next.
    private bool StickMoved(InputState input, int direction)
    {
        var y = input.PadAxisValue(PadAxis.LeftY);
        // A push to 0.7 moves the focus once; easing to 0.4 and pushing again does nothing, since
        // only a reading under 0.3 arms the stick again. The gap between the two limits stops a
        // stick trembling around 0.6 from moving the focus over and over.
        if (MathF.Abs(y) < StickStep * 0.5f)
            _stickCentred = true;
        if (!_stickCentred || MathF.Sign(y) != direction || MathF.Abs(y) < StickStep)
            return false;
        _stickCentred = false;
        return true;
    }

    private void MoveFocus(int by)
    {
        var rows = _rows[_tab];
        _row = Math.Clamp(_row + by, 0, rows.Count - 1);
        // Between two Binding rows the column is kept, so Up and Down stay in the same column of
        // cells.
        if (rows[_row].Kind != OptionRowKind.Binding)
            _column = 0;
        Refresh();
    }

    private void Change(int direction)
    {
        var row = FocusedRow;
        // Choice and Range rows must have an OptionKey, since they use this value without a null
        // check.
        var option = row.OptionKey.Length > 0 ? Options.Value(row.OptionKey) : null;
        switch (row.Kind)
        {
            case OptionRowKind.Choice:
                // Wraps at both ends: with four choices, index 3 and direction 1 give (3 + 1 + 4)
                // % 4 = 0. Adding the length keeps a step left from index 0 above zero, and a
                // current value missing from the list (-1) counts as index 0.
                var at = Array.IndexOf(row.Choices, option!.Current);
                Options.Set(row.OptionKey, row.Choices[(Math.Max(at, 0) + direction + row.Choices.Length) % row.Choices.Length]);
                break;
            case OptionRowKind.Range:
                // This may ask for a number past the limits; Set pulls it back, so a step at the
                // limit changes nothing.
                Options.Set(row.OptionKey, option!.Current + direction * row.Step);
                break;
            case OptionRowKind.WindowSize:
                StepWindowSize(direction);
                break;
            case OptionRowKind.Binding:
                // Left and Right only pick a cell here, and stop at the first and last one.
                _column = Math.Clamp(_column + direction, 0, row.Cells.Length - 1);
                break;
            case OptionRowKind.Command:
                break;
        }
        Refresh();
    }

    private void Choose()
    {
        var row = FocusedRow;
        switch (row.Kind)
        {
            case OptionRowKind.Binding:
                // Splits the column into slot and device: with two slots, column 3 is slot 3 % 2 =
                // 1 of the pad. The wait is served from the next OnFrame call, so the Enter that
                // started it is not taken as its answer in the same pass.
                _waiting = (row.ActionIndex, _column % KeyBindings.Slots, _column >= KeyBindings.Slots);
                break;
            case OptionRowKind.Command:
                row.Command?.Invoke();
                break;
            default:
                Change(1);
                return;
        }
        Refresh();
    }

    private void WaitStep(InputState input)
    {
        // While a swap is on offer, presses other than Enter, A, Escape and B leave the question
        // standing.
        if (_offeredSwap is { } swap)
        {
            if (input.WasDeviceKeyPressed(Key.Enter) || input.WasButtonPressed(PadButton.A))
            {
                if (swap.Pad)
                    Bindings.BindButton(swap.Action, swap.Slot, swap.Button, swap: true);
                else
                    Bindings.BindKey(swap.Action, swap.Slot, swap.Key, swap: true);
                EndWait();
            }
            else if (input.WasDeviceKeyPressed(Key.Escape) || input.WasButtonPressed(PadButton.B))
            {
                EndWait();
            }
            return;
        }
        var (action, slot, pad) = _waiting!.Value;
        // B cancels only a wait for a key. In a wait for a pad button it has to stay bindable, so
        // Escape is the way out there. Testing Escape before the key is read also means it cannot
        // be bound from this screen.
        if (input.WasDeviceKeyPressed(Key.Escape) || (!pad && input.WasButtonPressed(PadButton.B)))
        {
            EndWait();
            return;
        }
        if (pad)
        {
            var button = input.FirstButtonPressed();
            if (button == PadButton.None)
                return;
            // A false result is taken to mean that another action holds the button; that action's
            // index is looked up for the prompt.
            if (Bindings.BindButton(action, slot, button, swap: false))
                EndWait();
            else
                OfferSwap(action, slot, true, Key.None, button, Bindings.FindButton(button).Action);
            return;
        }
        var key = input.FirstDeviceKeyPressed();
        if (key == Key.None)
            return;
        if (Bindings.BindKey(action, slot, key, swap: false))
            EndWait();
        else
            OfferSwap(action, slot, false, key, PadButton.None, Bindings.FindKey(key).Action);
    }

    private void OfferSwap(int action, int slot, bool pad, Key key, PadButton button, int holder)
    {
        _waiting = null;
        _offeredSwap = (action, slot, pad, key, button);
        var name = pad ? KeyNames.Short(button) : KeyNames.Short(key);
        ShowPrompt($"{name} is used by \"{Bindings.Actions[holder].Label}\".\nEnter / A: swap them      Esc / B: keep both as they are");
    }

    /// <summary>The one place that ends the screen's hold on the input.</summary>
    private void EndWait()
    {
        // Also runs when nothing is waiting, from ShowTab and Close. The Refresh at the end puts
        // the cell's binding back in place of "press…".
        _waiting = null;
        _offeredSwap = null;
        Prompt?.SetActive(false);
        Refresh();
    }

    private void ShowPrompt(string text)
    {
        if (PromptText is not null)
            PromptText.Text = text;
        Prompt?.SetActive(true);
    }

    private void ClearCell()
    {
        var row = FocusedRow;
        // Cells from KeyBindings.Slots onwards are pad buttons, whose slots count from 0 again.
        if (_column >= KeyBindings.Slots)
            Bindings.ClearButton(row.ActionIndex, _column - KeyBindings.Slots);
        else
            Bindings.ClearKey(row.ActionIndex, _column);
        Refresh();
    }

    private void StepWindowSize(int direction)
    {
        var sizes = FittingWindowSizes(Runtime.Host.Display);
        var width = Options[PlayerOptions.Keys.WindowWidth];
        // Finds the first size at least as wide as the current one; a window wider than all of
        // them counts as the last. With 3840 stored and 1920 × 1080 the largest that fits, a step
        // up stays at the last index and sets 1920 × 1080. The ends do not wrap.
        var at = sizes.FindIndex(size => size.Width >= width);
        at = Math.Clamp((at < 0 ? sizes.Count - 1 : at) + direction, 0, sizes.Count - 1);
        Options.Set(PlayerOptions.Keys.WindowWidth, sizes[at].Width);
        Options.Set(PlayerOptions.Keys.WindowHeight, sizes[at].Height);
    }

    /// <summary>The offered window sizes that fit the monitor; always at least the smallest.</summary>
    public static List<(int Width, int Height)> FittingWindowSizes(DisplaySettings display)
    {
        // A monitor width of zero or less filters nothing, so the whole list is offered.
        var fitting = PlayerOptions.WindowSizes
            .Where(size => display.MonitorWidth <= 0 || (size.Width <= display.MonitorWidth && size.Height <= display.MonitorHeight))
            .ToList();
        return fitting.Count > 0 ? fitting : [PlayerOptions.WindowSizes[0]];
    }

    private void Refresh()
    {
        // Before OnCreated has filled _rows there is no focused row to draw.
        if (_rows.Count == 0)
            return;
        var rows = _rows[_tab];
        // Scrolls just far enough to show the focused row: row 12 with _scroll at 0 gives 12 - 10
        // + 1 = 3, so rows 3 to 12 are drawn.
        if (_row < _scroll)
            _scroll = _row;
        else if (_row >= _scroll + VisibleRows)
            _scroll = _row - VisibleRows + 1;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var shown = i >= _scroll && i < _scroll + VisibleRows;
            row.Object.SetActive(shown);
            if (!shown)
                continue;
            row.GetComponent<UiRect>()!.Position = new System.Numerics.Vector2(0f, (i - _scroll) * RowHeight);
            row.Highlight?.SetActive(i == _row);
            ShowValue(row, i == _row);
        }
        if (Hint is not null)
            Hint.Text = HintFor(FocusedRow);
    }

    private void ShowValue(OptionRow row, bool focused)
    {
        switch (row.Kind)
        {
            case OptionRowKind.Choice:
                var at = Array.IndexOf(row.Choices, Options[row.OptionKey]);
                // ChoiceTexts must run parallel to Choices; a value outside the list shows as
                // blank.
                SetText(row.Value, at >= 0 ? row.ChoiceTexts[at] : "");
                break;
            case OptionRowKind.Range:
                SetText(row.Value, Options[row.OptionKey].ToString(CultureInfo.InvariantCulture) + row.Suffix);
                break;
            case OptionRowKind.WindowSize:
                SetText(row.Value, $"{Options[PlayerOptions.Keys.WindowWidth]} × {Options[PlayerOptions.Keys.WindowHeight]}");
                break;
            case OptionRowKind.Binding:
                for (var cell = 0; cell < row.Cells.Length; cell++)
                {
                    var waiting = focused && _waiting is not null && cell == _column;
                    SetText(row.Cells[cell], waiting ? "press…" : CellText(row.ActionIndex, cell));
                    row.CellBacks[cell].Color = focused && cell == _column ? Scenes.Gameplay.UiKit.AccentColour : Scenes.Gameplay.UiKit.ButtonColour;
                }
                break;
            case OptionRowKind.Command:
                break;
        }
    }

    private string CellText(int action, int cell)
    {
        if (cell < KeyBindings.Slots)
        {
            var key = Bindings.KeyOf(action, cell);
            return key == Key.None ? "—" : KeyNames.Short(key);
        }
        var button = Bindings.ButtonOf(action, cell - KeyBindings.Slots);
        return button == PadButton.None ? "—" : KeyNames.Short(button);
    }

    private static void SetText(Label? label, string text)
    {
        // Each visible row comes through here on every Refresh, so a text that has not changed is
        // not assigned again.
        if (label is not null && label.Text != text)
            label.Text = text;
    }

    /// <summary>
    /// The two waiting arms must stay first: arms are tried in order, and the focused row during a
    /// wait is normally a Binding, whose own arm would hide them.
    /// </summary>
    private string HintFor(OptionRow row) => row.Kind switch
    {
        _ when _waiting is { Pad: true } => "Press a pad button for it.   Esc: cancel",
        _ when _waiting is not null => "Press a key for it.   Esc / B: cancel",
        OptionRowKind.Binding => "↑↓ choose   ←→ key or button   Enter / A: change   Backspace: clear   Esc / B: back",
        OptionRowKind.Command => "↑↓ choose   Enter / A: do it   Tab / RB: next tab   Esc / B: back",
        _ => "↑↓ choose   ←→ change   Tab / RB: next tab   Esc / B: back",
    };
}
