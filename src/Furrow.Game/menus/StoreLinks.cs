namespace Furrow.Game.Menus;

/// <summary>
/// Where the game's links go: the app's page in the store (RATE US), the publisher's page there (MORE GAMES)
/// and the privacy policy's page. One setting, <see cref="Current"/>; a build for another store or publisher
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

    /// <summary>Rate us: the app's own page, through the store's app deep link, page "details", key "id".</summary>
    public string RateUsLink => AppLinkScheme + "://details?id=" + Uri.EscapeDataString(Package);

    /// <summary>More apps: the publisher's page on the store's web host (the name is escaped: it holds a space).</summary>
    public string MoreAppsLink => StoreWebHost + "/store/apps/developer?id=" + Uri.EscapeDataString(Publisher);

    /// <summary>The links this build uses.</summary>
    public static StoreLinks Current { get; } = new();

    public static string RateUs => Current.RateUsLink;
    public static string MoreApps => Current.MoreAppsLink;
    public static string PrivacyPolicy => Current.PrivacyPage;
}
