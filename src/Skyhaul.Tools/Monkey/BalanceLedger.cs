using System.Globalization;

namespace Skyhaul.Tools.Monkey;

/// <summary>
/// Holds the coin balance to what the game pays for: 20 for each coin picked up, counted up over
/// a moment, and 30 for each completed mission, paid as it ends. Every rise must be owed, a debt
/// must be paid in time, and the balance never falls.
/// </summary>
public sealed class BalanceLedger
{
    public const int CoinValue = 20;
    public const int MissionReward = 30;

    /// <summary>Scaled seconds within which a coin's 20 must all have arrived (the count takes about 1.6 s).</summary>
    public const double CoinPaySeconds = 3.0;

    private readonly List<(double Due, int Owed)> _coins = [];
    private int? _lastCash;
    private bool _missionOwed;
    private bool _missionPaid;

    public int CoinsPickedUp { get; private set; }
    public int MissionsPaid { get; private set; }

    /// <summary>A coin was picked up at <paramref name="now"/> scaled seconds.</summary>
    public void CoinPickedUp(double now)
    {
        CoinsPickedUp++;
        _coins.Add((now + CoinPaySeconds, CoinValue));
    }

    /// <summary>A running mission has just ended; whether it pays is told by its end window.</summary>
    public void MissionEnded()
    {
        _missionOwed = true;
        _missionPaid = false;
    }

    /// <summary>The end window says how the mission went; returns what is wrong with what was paid, if anything.</summary>
    public string? MissionJudged(bool completed)
    {
        if (!_missionOwed)
            return null;
        _missionOwed = false;
        if (completed && !_missionPaid)
            return $"a completed mission paid nothing, though it pays {MissionReward}";
        if (!completed && _missionPaid)
            return $"a failed mission paid {MissionReward}";
        if (completed)
            MissionsPaid++;
        return null;
    }

    /// <summary>The scene was left before the end window showed: no mission is owed any more.</summary>
    public void MissionForgotten() => _missionOwed = false;

    /// <summary>Takes this frame's balance; returns what is wrong with it, if anything.</summary>
    public string? Balance(int cash, double now)
    {
        var problem = Take(cash);
        if (problem is null)
            problem = Overdue(now);
        return problem;
    }

    private string? Take(int cash)
    {
        var before = _lastCash ?? cash;
        _lastCash = cash;
        var rise = cash - before;
        if (rise < 0)
            return string.Create(CultureInfo.InvariantCulture, $"the balance fell from {before} to {cash}");
        if (rise == 0)
            return null;
        if (rise >= MissionReward && _missionOwed && !_missionPaid)
        {
            _missionPaid = true;
            rise -= MissionReward;
        }
        for (var i = 0; i < _coins.Count && rise > 0; i++)
        {
            var paid = Math.Min(rise, _coins[i].Owed);
            rise -= paid;
            _coins[i] = (_coins[i].Due, _coins[i].Owed - paid);
        }
        _coins.RemoveAll(static coin => coin.Owed == 0);
        return rise > 0
            ? string.Create(CultureInfo.InvariantCulture, $"the balance rose from {before} to {cash}, {rise} more than any coin or mission owed")
            : null;
    }

    private string? Overdue(double now)
    {
        for (var i = 0; i < _coins.Count; i++)
        {
            if (_coins[i].Due < now)
            {
                var owed = _coins[i].Owed;
                _coins.RemoveAt(i);
                return string.Create(CultureInfo.InvariantCulture, $"a coin paid {CoinValue - owed} of its {CoinValue} within {CoinPaySeconds} s");
            }
        }
        return null;
    }
}
