using Furrow.Engine.Core;

namespace Furrow.Game.Menus;

/// <summary>
/// Where the game's links go: on Android the app's page in the store (RATE US), the publisher's page there
/// (MORE GAMES) and the privacy policy's page; on the desktop, which comes from no store, the project's own
/// pages for the same three. One setting, <see cref="Current"/>; a build for another store, publisher or site
/// changes its values here and nowhere else. The links are opened through the platform's link service, which
/// accepts nothing but web and store links and never goes through a shell.
/// </summary>
public sealed record StoreLinks
{
    /// <summary>The app's package identifier in the store.</summary>
    public string Package { get; init; } = "com.furrow.game";

    /// <summary>The publisher's name as the store spells it on its developer page.</summary>
    public string Publisher { get; init; } = "Furrow Games";

    /// <summary>The store's web host, where the publisher's page lives.</summary>
    public string StoreWebHost { get; init; } = "https://play.google.com";

    /// <summary>The store's app deep-link scheme, which opens the store app on the app's page.</summary>
    public string AppLinkScheme { get; init; } = "market";

    /// <summary>The privacy policy's page (the game also shows the policy itself, in its own panel).</summary>
    public string PrivacyPage { get; init; } = "https://furrow.example.com/privacy";

    /// <summary>The project's own site: the desktop game's links are its pages.</summary>
    public string ProjectSite { get; init; } = "https://furrow.example.com";

    /// <summary>Rate us: the app's own page, through the store's app deep link, page "details", key "id".</summary>
    public string RateUsLink => AppLinkScheme + "://details?id=" + Uri.EscapeDataString(Package);

    /// <summary>More apps: the publisher's page on the store's web host (the name is escaped: it holds a space).</summary>
    public string MoreAppsLink => StoreWebHost + "/store/apps/developer?id=" + Uri.EscapeDataString(Publisher);

    /// <summary>The links this build uses.</summary>
    public static StoreLinks Current { get; } = new();

    private static bool FromStore(int platform) => platform == PlatformIds.Android;

    /// <summary>Rate us on <paramref name="platform"/>: the store's app page, or the project's page for reviews.</summary>
    public static string RateUs(int platform) => FromStore(platform) ? Current.RateUsLink : Current.ProjectSite + "/reviews";
    /// <summary>More games: the publisher's store page, or the project's page of its games.</summary>
    public static string MoreApps(int platform) => FromStore(platform) ? Current.MoreAppsLink : Current.ProjectSite + "/games";
    /// <summary>The policy's page: one for every platform, on the project's site.</summary>
    public static string PrivacyPolicy => Current.PrivacyPage;
}
