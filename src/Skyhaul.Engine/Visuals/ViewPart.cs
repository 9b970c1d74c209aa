namespace Skyhaul.Engine.Visuals;

/// <summary>
/// Which share of its view a camera draws this frame, so that a picture that holds still can be
/// drawn over several frames: part <see cref="Index"/> of <see cref="Count"/> draws the solid
/// renderers at every <see cref="Count"/>-th place of the camera's visible list. The first part
/// clears the picture; the last one adds the sky behind all of them and what is blended over them
/// (shadows, water, the world layers).
/// </summary>
public readonly record struct ViewPart
{
    public static readonly ViewPart Whole = new(0, 1);

    public ViewPart(int index, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        Index = index;
        _countLessOne = count - 1;
    }

    // Kept less one, so that the default value is the whole view.
    private readonly int _countLessOne;

    public int Index { get; }
    public int Count => _countLessOne + 1;

    public bool IsFirst => Index == 0;
    public bool IsLast => Index == Count - 1;

    /// <summary>Whether the renderer at this place of the visible list is drawn in this part.</summary>
    public bool Includes(int visibleIndex) => visibleIndex % Count == Index;
}
