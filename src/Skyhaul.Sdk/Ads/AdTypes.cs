namespace Skyhaul.Sdk.Ads;

/// <summary>Why a load or a show failed, as the network reports it.</summary>
public sealed class AdError(int code, string message)
{
    public const int InternalError = 0;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AlreadyShowing = 10;
    public const int AdNotReady = 11;

    public int Code { get; } = code;

    public string Message { get; } = message;

    public string GetMessage() => Message;

    public override string ToString() => $"Code {Code}: {Message}";
}

/// <summary>What a load asks the network for; a fresh one for every load.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> keywords, bool nonPersonalized)
    {
        Keywords = keywords;
        NonPersonalized = nonPersonalized;
    }

    public IReadOnlyList<string> Keywords { get; }

    public bool NonPersonalized { get; }

    public sealed class Builder
    {
        private readonly List<string> _keywords = [];
        private bool _nonPersonalized;

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public Builder NonPersonalized(bool value = true)
        {
            _nonPersonalized = value;
            return this;
        }

        public AdRequest Build() => new([.. _keywords], _nonPersonalized);
    }
}

/// <summary>A banner's size in reference pixels of the UI; the full-width banner takes the screen's width.</summary>
public readonly record struct AdSize(int Width, int Height, bool FullWidth = false)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize SmartBanner = new(0, 50, FullWidth: true);

    public override string ToString() => FullWidth ? $"full width x {Height}" : $"{Width} x {Height}";
}

/// <summary>Where a banner sits on the screen; <see cref="Custom"/> places it at given coordinates.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
    Custom,
}

public enum ScreenOrientation
{
    Landscape,
    Portrait,
}

/// <summary>Revenue of one impression: micros of <see cref="CurrencyCode"/>.</summary>
public sealed class AdValue(long value, string currencyCode)
{
    public long Value { get; } = value;

    public string CurrencyCode { get; } = currencyCode;
}

/// <summary>What a rewarded advert pays once it has been watched to the end.</summary>
public sealed class Reward(string type, double amount)
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}

public enum AppState
{
    Background,
    Foreground,
}

/// <summary>What initialisation reports to its completion callback.</summary>
public sealed class InitializationStatus(bool ready)
{
    public bool IsReady { get; } = ready;
}
