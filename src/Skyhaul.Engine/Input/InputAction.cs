namespace Skyhaul.Engine.Input;

/// <summary>
/// Something the player does with a key or a pad button, such as "steer left" or "boost". The
/// game reads it as <see cref="GameKey"/>, the key it was written against; the player's bindings
/// decide which keyboard keys and pad buttons press that key. An action may also drive a named
/// axis by <see cref="AxisSign"/> while held.
/// </summary>
/// <param name="Id">Stable name under which the bindings are kept between runs.</param>
/// <param name="Label">What the controls screen calls it.</param>
public sealed record InputAction(
    string Id,
    string Label,
    Key GameKey,
    Key[] DefaultKeys,
    PadButton[] DefaultButtons,
    string? Axis = null,
    float AxisSign = 0f);
