namespace Skyhaul.Engine.Input;

/// <summary>Gamepad buttons by their place on the pad (A is the bottom face button), whatever the maker labels them.</summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
    Count,
}

/// <summary>The analogue channels of a gamepad, before any dead zone: sticks −1..1 (up is negative), triggers 0 at rest to 1 pulled.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    LeftTrigger,
    RightTrigger,
    Count,
}
