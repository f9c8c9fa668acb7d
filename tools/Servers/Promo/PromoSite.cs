namespace Tools.Servers.Promo;

/// <summary>One promotion slot and the advert assigned to it.</summary>
public sealed record PromoSite(
    string Name,
    long SiteId,
    long AdsetId,
    int FrequencyDuration,
    int FrequencyLimit,
    long AdId,
    string Title,
    string Description,
    string StoreUrl)
{
    /// <summary>The name the service gives the advert's video, which the game caches it under; null for the video's MD5.</summary>
    public string? VideoId { get; init; }

    public static readonly PromoSite TownPlaza = new("town_plaza", 1001, 2001, 3600, 3, 3001,
        "Harbor Rush", "Sail, trade and race your rivals across the bay.", "https://store.invalid/harbor-rush");
}
