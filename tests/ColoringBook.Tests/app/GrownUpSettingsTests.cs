/*
 * Checks the grown-ups' settings against a real game host: defaults, clamping, change events and
 * values that survive a restart. Settings are static and read from the running game's PlayerPrefs,
 * so each test needs a live GameTestHost before it touches them.
 */
using ColoringBook.App;
using Engine;

namespace ColoringBook.Tests.App;

public class GrownUpSettingsTests
{
    [Fact]
    public void Settings_start_as_shipped_persist_and_tell_their_listeners_once_per_change()
    {
        var dir = Directory.CreateTempSubdirectory("grownups-").FullName;
        try
        {
            using (var first = new GameTestHost(dir))
            {
                Assert.Equal(AdsChoice.AsShipped, GrownUpSettings.Ads);
                Assert.True(GrownUpSettings.KeepPictures);
                Assert.Equal(1f, GrownUpSettings.MusicVolume);
                int heard = 0;
                GrownUpSettings.Changed += () => heard++;
                GrownUpSettings.Ads = AdsChoice.None;
                // Setting the same value again must not raise Changed.
                GrownUpSettings.Ads = AdsChoice.None;
                // The volume is clamped to 1, which it already was, so this raises nothing either;
                // the three events come from Ads, SoundVolume and EasyColoring.
                GrownUpSettings.MusicVolume = 1.7f;
                GrownUpSettings.SoundVolume = 0.25f;
                GrownUpSettings.EasyColoring = true;
                Assert.Equal(3, heard);
            }
            // The first game is disposed by now, so these values can only come from the data
            // folder.
            using var second = new GameTestHost(dir);
            Assert.Equal(AdsChoice.None, GrownUpSettings.Ads);
            Assert.Equal(1f, GrownUpSettings.MusicVolume);
            Assert.Equal(0.25f, GrownUpSettings.SoundVolume);
            Assert.True(GrownUpSettings.EasyColoring);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(GrownUpSettings.AdsKey, 7)]
    [InlineData(GrownUpSettings.UnlockAllKey, -1)]
    public void A_value_the_game_does_not_know_is_its_default_with_one_line(string key, int stored)
    {
        using var game = new GameTestHost();
        PlayerPrefs.SetInt(key, stored);
        Assert.Equal(AdsChoice.AsShipped, GrownUpSettings.Ads);
        Assert.False(GrownUpSettings.UnlockAll);
        _ = GrownUpSettings.Ads;
        _ = GrownUpSettings.UnlockAll;
        // Both settings were read twice, yet the bad key is reported once.
        Assert.Single(game.Errors, e => e.Contains(key));
        // Text stored under a number's key also falls back to the default.
        PlayerPrefs.SetString(GrownUpSettings.SoundVolumeKey, "loud");
        Assert.Equal(1f, GrownUpSettings.SoundVolume);
        // The settings file cannot hold a NaN: it is refused and the store stays writable.
        PlayerPrefs.SetFloat(GrownUpSettings.MusicVolumeKey, float.NaN);
        PlayerPrefs.SetInt(GrownUpSettings.MutedKey, 1);
        Assert.True(PlayerPrefs.Save());
    }
}
