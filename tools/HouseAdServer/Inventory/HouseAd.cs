using HouseAdServer.Art;

namespace HouseAdServer.Inventory;

/// <summary>One of our own made-up games that the house network advertises.</summary>
/// <param name="Id">The ad's number at this server ("id").</param>
/// <param name="GameStoreId">The advertised game's number at this server ("ad_game_store_id").</param>
/// <param name="Slug">The ad's name in asset addresses and video file names.</param>
/// <param name="Package">The advertised game's package identifier, used in its store page address.</param>
public sealed record HouseAd(int Id, int GameStoreId, string Slug, string Title, string Short, string Package, HouseAdArt Art);
