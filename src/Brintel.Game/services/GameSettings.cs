namespace Brintel.Game.Services;

/// <summary>
/// The two web addresses the game is configured with, kept without a trailing "/" because the game appends
/// its own paths to them.
/// </summary>
public sealed record GameSettings
{
    public const string DefaultSite = "https://brintel.example";
    public const string DefaultSearch = "https://www.google.com";

    private readonly string site = DefaultSite;
    private readonly string search = DefaultSearch;

    /// <summary>The operator's site: its pages and the withdrawal notice's endpoint lie under it.</summary>
    public string SiteAddress
    {
        get => site;
        init => site = value.TrimEnd('/');
    }

    /// <summary>A web search service that answers "/search?q=...".</summary>
    public string SearchAddress
    {
        get => search;
        init => search = value.TrimEnd('/');
    }
}
