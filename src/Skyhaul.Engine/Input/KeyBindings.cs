namespace Skyhaul.Engine.Input;

/// <summary>
/// Which keyboard keys and pad buttons press each action: a primary and a secondary of each. A key
/// or button belongs to one action at most; binding one that another action holds is refused
/// unless the caller asks for a swap, which hands the other action what this slot held before.
/// <para>Each frame <see cref="Translate"/> turns what the device reports into the keys the game
/// reads: an action's game key is held while any of its bindings is; any other key the device
/// reports passes through as itself unless it is some action's game key, so a key the player
/// moved away from an action stops doing it.</para>
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    private readonly InputAction[] _actions;
    private readonly Key[,] _keys;
    private readonly PadButton[,] _buttons;
    private readonly bool[] _isGameKey = new bool[(int)Key.Count];

    public KeyBindings(IReadOnlyList<InputAction> actions)
    {
        _actions = [.. actions];
        _keys = new Key[_actions.Length, Slots];
        _buttons = new PadButton[_actions.Length, Slots];
        foreach (var action in _actions)
            _isGameKey[(int)action.GameKey] = true;
        ResetToDefaults();
    }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Raised after any binding changes, so shown key names can follow.</summary>
    public event Action? Changed;

    public Key KeyOf(int action, int slot) => _keys[action, slot];

    public PadButton ButtonOf(int action, int slot) => _buttons[action, slot];

    public int IndexOf(string id) => Array.FindIndex(_actions, action => action.Id == id);

    /// <summary>The action whose game key <paramref name="gameKey"/> is, or -1.</summary>
    public int IndexOfGameKey(Key gameKey)
    {
        for (var i = 0; i < _actions.Length; i++)
        {
            if (_actions[i].GameKey == gameKey)
                return i;
        }
        return -1;
    }

    /// <summary>The key a hint should name for a game key: its action's primary binding, else the key itself.</summary>
    public Key DisplayKey(Key gameKey)
    {
        var i = IndexOfGameKey(gameKey);
        if (i < 0)
            return gameKey;
        return _keys[i, 0] != Key.None ? _keys[i, 0] : _keys[i, 1];
    }

    /// <summary>The action and slot that hold <paramref name="key"/>, or (-1, -1).</summary>
    public (int Action, int Slot) FindKey(Key key) => Find(_keys, key, Key.None);

    public (int Action, int Slot) FindButton(PadButton button) => Find(_buttons, button, PadButton.None);

    /// <summary>
    /// Puts <paramref name="key"/> in a slot. Returns false, changing nothing, when another slot holds
    /// it and <paramref name="swap"/> is false; with a swap, that slot gets what this slot held.
    /// </summary>
    public bool BindKey(int action, int slot, Key key, bool swap) => Bind(_keys, action, slot, key, Key.None, swap);

    public bool BindButton(int action, int slot, PadButton button, bool swap) =>
        Bind(_buttons, action, slot, button, PadButton.None, swap);

    public void ClearKey(int action, int slot)
    {
        _keys[action, slot] = Key.None;
        Changed?.Invoke();
    }

    public void ClearButton(int action, int slot)
    {
        _buttons[action, slot] = PadButton.None;
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        for (var i = 0; i < _actions.Length; i++)
        {
            for (var slot = 0; slot < Slots; slot++)
            {
                _keys[i, slot] = slot < _actions[i].DefaultKeys.Length ? _actions[i].DefaultKeys[slot] : Key.None;
                _buttons[i, slot] = slot < _actions[i].DefaultButtons.Length ? _actions[i].DefaultButtons[slot] : PadButton.None;
            }
        }
        Changed?.Invoke();
    }

    /// <summary>The keys the game sees this frame, from the keys and buttons the device reports.</summary>
    internal void Translate(bool[] keysHeld, bool[] buttonsHeld, bool[] gameKeys)
    {
        for (var key = 1; key < gameKeys.Length; key++)
            gameKeys[key] = keysHeld[key] && !_isGameKey[key];
        for (var i = 0; i < _actions.Length; i++)
        {
            var held = false;
            for (var slot = 0; slot < Slots && !held; slot++)
                held = keysHeld[(int)_keys[i, slot]] || buttonsHeld[(int)_buttons[i, slot]];
            if (held)
                gameKeys[(int)_actions[i].GameKey] = true;
        }
        gameKeys[0] = false;
    }

    // Keys and pad buttons follow the same rules, each in its own table.
    private (int Action, int Slot) Find<T>(T[,] table, T value, T none)
        where T : struct, Enum
    {
        if (EqualityComparer<T>.Default.Equals(value, none))
            return (-1, -1);
        for (var i = 0; i < _actions.Length; i++)
        {
            for (var slot = 0; slot < Slots; slot++)
            {
                if (EqualityComparer<T>.Default.Equals(table[i, slot], value))
                    return (i, slot);
            }
        }
        return (-1, -1);
    }

    private bool Bind<T>(T[,] table, int action, int slot, T value, T none, bool swap)
        where T : struct, Enum
    {
        var (holder, holderSlot) = Find(table, value, none);
        if (holder == action && holderSlot == slot)
            return true;
        if (holder >= 0)
        {
            if (!swap)
                return false;
            table[holder, holderSlot] = table[action, slot];
        }
        table[action, slot] = value;
        Changed?.Invoke();
        return true;
    }
}
