namespace Furrow.Game.Menus;

/// <summary>
/// The addresses the menus open, kept in one place so a build for another store or publisher changes
/// only this file. They are opened through the platform's link service, which accepts nothing but web and
/// store links and never goes through a shell.
/// </summary>
public static class StoreLinks
{
    /// <summary>The app's package identifier in the store.</summary>
    public const string Package = "com.furrow.game";

    /// <summary>The publisher's name as the store spells it on its developer page.</summary>
    public const string Publisher = "Furrow Games";

    /// <summary>The store's web host, where the publisher's page lives.</summary>
    public const string StoreWebHost = "https://apps.example.com";

    /// <summary>The privacy policy the consent panel asks the player to accept.</summary>
    public const string PrivacyPolicy = "https://furrow.example.com/privacy";

    /// <summary>Rate us: the app's own page, through the store's app deep link.</summary>
    public static readonly string RateUs = "market://details?id=" + Uri.EscapeDataString(Package);

    /// <summary>More apps: the publisher's page on the store's web host (the name is escaped: it holds a space).</summary>
    public static readonly string MoreApps = StoreWebHost + "/store/apps/developer?id=" + Uri.EscapeDataString(Publisher);
}
