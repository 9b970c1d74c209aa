namespace Skyhaul.Game.CrossPromo;

/// <summary>Deployment values of the cross-promotion, put in <c>Runtime.Services</c> by the executable.</summary>
public sealed class CrossPromoOptions
{
    /// <summary>Replaces both feed addresses of the manager when set (the --feed option).</summary>
    public string? FeedUrl { get; init; }
}
