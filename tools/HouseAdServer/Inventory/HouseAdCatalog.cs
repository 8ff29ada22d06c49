using HouseAdServer.Art;

namespace HouseAdServer.Inventory;

/// <summary>The house ads this server offers, in inventory order.</summary>
public static class HouseAdCatalog
{
    /// <summary>Host of the store pages: a reserved name, so no address of a real store is ever opened.</summary>
    public const string StoreHost = "store.example";

    /// <summary>Host of the games' web pages ("website"), likewise reserved.</summary>
    public const string WebsiteHost = "games.example";

    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new(1, 101, "bubble-fish", "Bubble Fish", "Swim, pop bubbles and find shiny shells.", "com.example.bubblefish", new BubbleFishArt()),
        new(2, 102, "rocket-pals", "Rocket Pals", "Fly your friendly rocket from star to star.", "com.example.rocketpals", new RocketPalsArt()),
        new(3, 103, "balloon-party", "Balloon Party", "Pop the balloons in every color of the sky.", "com.example.balloonparty",
            new BalloonPartyArt()),
        new(4, 104, "flower-friends", "Flower Friends", "Grow a garden and help the bees.", "com.example.flowerfriends", new FlowerFriendsArt()),
    ];

    public static string InstallUrl(HouseAd ad) => $"https://{StoreHost}/store/apps/details?id={ad.Package}";

    public static string Website(HouseAd ad) => $"https://{WebsiteHost}/{ad.Slug}";
}
