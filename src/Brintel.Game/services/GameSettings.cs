namespace Brintel.Game.Services;

/// <summary>The two web addresses the game is configured with.</summary>
public sealed record GameSettings
{
    public const string DefaultSite = "https://brintel.example";
    public const string DefaultSearch = "https://www.google.com";

    /// <summary>The operator's site: its pages and the withdrawal notice's endpoint lie under it.</summary>
    public string SiteAddress { get; init; } = DefaultSite;

    /// <summary>A web search service that answers "/search?q=...".</summary>
    public string SearchAddress { get; init; } = DefaultSearch;
}
