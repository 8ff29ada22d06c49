/*
 * Checks which store links StoreLink lets through to the launcher, and in what form.
 */
using Brix.Ads.Format;

namespace ColoringBook.Tests.Ads.Format;

public sealed class StoreLinkTests
{
    /// <summary>
    /// Null means refused. Spaces and line breaks are trimmed at the ends only: a trailing \r\n is
    /// dropped, while the same pair inside the address refuses it.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=1", "https://store.example/app?id=1")]
    [InlineData("  https://store.example/app?id=1 \r\n", "https://store.example/app?id=1")]
    [InlineData("market://details?id=com.example.game", "market://details?id=com.example.game")]
    [InlineData("http://store.example/app", null)]
    [InlineData("https://store.example/a\r\nSet-Cookie: x", null)]
    [InlineData("https://store.example/a b", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("store.example/app", null)]
    [InlineData("", null)]
    public void Only_an_https_or_store_address_reaches_the_launcher_and_it_arrives_trimmed(string link, string? opened) =>
        Assert.Equal(opened, AdsFormatBase.StoreLink(link));
}
