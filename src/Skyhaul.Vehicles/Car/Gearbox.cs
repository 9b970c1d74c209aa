namespace Skyhaul.Vehicles;

/// <summary>
/// An automatic gearbox. The engine speed follows the driven wheels through the gear in use and
/// the final drive; above the shift-up speed it takes the next gear, below the shift-down speed
/// the one before, one gear per update. Below idle the clutch slips and the engine idles.
/// </summary>
public sealed class Gearbox
{
    private readonly float[] _ratios;

    public Gearbox(float[] ratios, float finalDrive, float idleRpm, float shiftDownRpm, float shiftUpRpm, float redlineRpm)
    {
        if (ratios.Length == 0)
            throw new ArgumentException("A gearbox needs at least one gear.", nameof(ratios));
        if (!(idleRpm < shiftDownRpm && shiftDownRpm < shiftUpRpm && shiftUpRpm <= redlineRpm))
            throw new ArgumentException($"Engine speeds must rise: idle {idleRpm} < shift down {shiftDownRpm} < shift up {shiftUpRpm} <= redline {redlineRpm}.");
        for (var i = 0; i < ratios.Length; i++)
        {
            if (ratios[i] <= 0f || (i > 0 && ratios[i] >= ratios[i - 1]))
                throw new ArgumentException("Gear ratios must be positive and fall from gear to gear.", nameof(ratios));
            // A shift up must land above the shift-down speed, or the box would hunt between two gears.
            if (i > 0 && shiftUpRpm * ratios[i] / ratios[i - 1] <= shiftDownRpm)
                throw new ArgumentException($"Shifting up into gear {i + 1} at {shiftUpRpm} rpm lands below the shift-down speed {shiftDownRpm}.", nameof(ratios));
        }
        _ratios = (float[])ratios.Clone();
        FinalDrive = finalDrive;
        IdleRpm = idleRpm;
        ShiftDownRpm = shiftDownRpm;
        ShiftUpRpm = shiftUpRpm;
        RedlineRpm = redlineRpm;
        EngineRpm = idleRpm;
    }

    public float FinalDrive { get; }
    public float IdleRpm { get; }
    public float ShiftDownRpm { get; }
    public float ShiftUpRpm { get; }
    public float RedlineRpm { get; }
    public int GearCount => _ratios.Length;

    /// <summary>The gear in use, 0 for first.</summary>
    public int Gear { get; private set; }

    public float EngineRpm { get; private set; }

    /// <summary>Engine speed as a share of the way from idle to the redline, 0 to 1.</summary>
    public float Revs => (EngineRpm - IdleRpm) / (RedlineRpm - IdleRpm);

    /// <summary>Total reduction from the engine to the wheels in the gear in use.</summary>
    public float Reduction => _ratios[Gear] * FinalDrive;

    /// <summary>Follows the driven wheels' rotation speed (either direction) and shifts if it must.</summary>
    public void Update(float wheelRpm)
    {
        var wheel = MathF.Abs(wheelRpm);
        var rpm = wheel * Reduction;
        if (rpm > ShiftUpRpm && Gear < _ratios.Length - 1)
            Gear++;
        else if (rpm < ShiftDownRpm && Gear > 0)
            Gear--;
        EngineRpm = Math.Clamp(wheel * Reduction, IdleRpm, RedlineRpm);
    }

    /// <summary>Back to first gear at idle, as after a respawn.</summary>
    public void Reset()
    {
        Gear = 0;
        EngineRpm = IdleRpm;
    }
}
