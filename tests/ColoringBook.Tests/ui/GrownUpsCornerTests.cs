/*
 * Plays the grown-ups' corner from the home screen through taps, and checks what each control does
 * to the settings, the mixers and the labels. Home starts the game and Corner passes the gate; a
 * test calls them in that order, and anything that start-up or the opening corner should find is
 * put in place before them. The corner is reached through the static GrownUpsCorner.Open, which is
 * null while it is closed. PictureExport gets a fake command runner, so no test starts a real
 * program.
 */
using ColoringBook.App;
using ColoringBook.Tests.App;
using ColoringBook.Tests.Gate;
using ColoringBook.Tour;
using ColoringBook.UI.GrownUps;
using Engine;

namespace ColoringBook.Tests.UI;

/// <summary>The grown-ups' corner played through real taps from the home screen: the gate first, then each control's effect.</summary>
public sealed class GrownUpsCornerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory case, so every one
    /// begins with its own game.
    /// </summary>
    private readonly GameTestHost game = new();
    private readonly PlayDriver play;

    public GrownUpsCornerTests()
    {
        play = new PlayDriver(game.Host);
        PictureExport.Instance.Runner = new FakeCommandRunner();
    }

    public void Dispose() => game.Dispose();

    private void Home()
    {
        game.Start();
        play.WaitForScene(Authoring.Scenes.Home);
        play.WaitSeconds(0.5);
    }

    /// <summary>The grown-ups' button, the right product on the gate, and the corner open and popped in.</summary>
    private GrownUpsCorner Corner()
    {
        play.Tap("Grown-ups Button");
        play.WaitSeconds(0.3);
        GateTyping.Answer(game.Host, Brix.IAP.IAPPolicyDialog.Instance);
        // The corner does not open within the typing itself, so Open is polled for up to 2 s. The
        // wait after it lets the opening movement end, so that later taps meet the controls at
        // rest.
        play.WaitFor(() => GrownUpsCorner.Open != null, 2);
        play.WaitSeconds(0.6);
        return GrownUpsCorner.Open!;
    }

    /// <summary>
    /// Mixer 0 holds the sound volume and mixer 1 the music volume. A parameter name the mixer does
    /// not know fails here instead of passing as 0 dB, which is also the value for full volume.
    /// </summary>
    private static float Decibels(int mixer, string parameter)
    {
        Assert.True(AudioPlayer.Instance.audioMixer[mixer].GetFloat(parameter, out var db));
        return db;
    }

    [Fact]
    public void A_tap_on_the_grown_ups_button_opens_the_gate_and_only_the_right_answer_opens_the_corner()
    {
        Home();
        var gate = Brix.IAP.IAPPolicyDialog.Instance;
        play.Tap("Grown-ups Button");
        play.WaitSeconds(0.3);
        Assert.True(gate.IsOpen);
        Assert.Null(GrownUpsCorner.Open);

        GateTyping.Answer(game.Host, gate, right: false);
        play.WaitSeconds(0.5);
        Assert.Null(GrownUpsCorner.Open);
        // A wrong answer leaves the corner shut. The gate is closed by its own button, so that
        // Corner below can begin again from the home screen.
        game.Host.Tap(gate._closeBtn!.SceneObject);
        game.Host.Step();
        Assert.False(gate.IsOpen);
        Assert.Null(GrownUpsCorner.Open);

        var corner = Corner();
        Assert.True(Dialog.CheckOpeningDialog(corner));
        // The corner says where the progress and the pictures are kept.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The expected path is built with the game's own formatter, so the check holds whatever
        // the user's home folder is called.
        Assert.Contains(PicturesFolder.Display(game.Runtime.App.DataPath, home, 60), corner.whereText!.text);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("Ads Fewer")]
    [InlineData("Ads None")]
    [InlineData("Unlock All Switch")]
    [InlineData("Share Nothing Switch")]
    [InlineData("Easy Coloring Switch")]
    [InlineData("Keep Pictures Switch")]
    [InlineData("Mute Switch")]
    [InlineData("Music Minus")]
    [InlineData("Sounds Bar")]
    public void Each_control_is_saved_in_the_settings_and_applied_at_once(string control)
    {
        Home();
        var corner = Corner();
        int heard = 0;
        // Subscribed once the corner is open, so that opening it does not count and the single tap
        // must raise the event exactly once.
        GrownUpSettings.Changed += () => heard++;
        var target = play.Find(control);
        if (control == "Sounds Bar")
        {
            // A third of the way along the bar: the fourth step of ten.
            var centre = game.Host.ScreenPositionOf(target);
            // The bar is 330 units wide on a screen 1080 high and scales with the height. At 1080
            // the tap lands at -165 + 108.9 = -56.1 from the centre, which is 3.3 steps along and
            // so fills the fourth: 0.4.
            float width = 330 * game.Runtime.Screen.Height / 1080f;
            game.Host.Tap(centre + new System.Numerics.Vector2(-width / 2 + width * 0.33f, 0));
        }
        else play.Tap(control);
        game.Host.Step();

        Assert.Equal(1, heard);
        switch (control)
        {
            case "Ads Fewer": Assert.Equal(AdsChoice.Fewer, GrownUpSettings.Ads); break;
            case "Ads None":
                Assert.Equal(AdsChoice.None, GrownUpSettings.Ads);
                Assert.Equal(GrownUpsCorner.AdsHints[2], corner.adsHint!.text);
                break;
            case "Unlock All Switch": Assert.True(GrownUpSettings.UnlockAll); break;
            case "Share Nothing Switch": Assert.True(GrownUpSettings.ShareNothing); break;
            case "Easy Coloring Switch": Assert.True(GrownUpSettings.EasyColoring); break;
            case "Keep Pictures Switch":
                // Keeping pictures is on at the start, unlike the switches above, so one tap turns
                // it off.
                Assert.False(GrownUpSettings.KeepPictures);
                Assert.Equal(GrownUpsCorner.NotKept, corner.lastPictureName!.text);
                break;
            case "Mute Switch":
                Assert.True(GrownUpSettings.Muted);
                // Muting takes both mixers down to -60 dB. The second tap must bring the music
                // back to 0 dB, so the stored volume has to survive the mute.
                Assert.Equal(-60f, Decibels(0, AudioPlayer.SoundVolumeParameter), 2);
                Assert.Equal(-60f, Decibels(1, AudioPlayer.MusicVolumeParameter), 2);
                play.Tap(control);
                game.Host.Step();
                Assert.Equal(0f, Decibels(1, AudioPlayer.MusicVolumeParameter), 2);
                break;
            case "Music Minus":
                // One step is a tenth, from 1.0 to 0.9. The mixer works in decibels: 20 *
                // log10(0.9) is about -0.92.
                Assert.Equal(0.9f, GrownUpSettings.MusicVolume, 3);
                Assert.Equal(20 * MathF.Log10(0.9f), Decibels(1, AudioPlayer.MusicVolumeParameter), 2);
                Assert.Equal("90 %", corner.music!.percentText!.text);
                break;
            case "Sounds Bar":
                Assert.Equal(0.4f, GrownUpSettings.SoundVolume, 3);
                Assert.Equal(20 * MathF.Log10(0.4f), Decibels(0, AudioPlayer.SoundVolumeParameter), 2);
                // The sound bar goes to about -7.96 dB and must leave the music mixer alone.
                Assert.Equal(0f, Decibels(1, AudioPlayer.MusicVolumeParameter), 2);
                break;
        }
        // Kept in the settings file, for the next start.
        Assert.True(PlayerPrefs.Save());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Settings_the_game_does_not_know_show_as_their_fallback()
    {
        // Stored before the game starts, so that start-up already meets them. Each is wrong in its
        // own way: a number that is no ads choice, text in place of a number, a volume above the
        // range, and a switch that is neither 0 nor 1.
        PlayerPrefs.SetInt(GrownUpSettings.AdsKey, 9);
        PlayerPrefs.SetString(GrownUpSettings.MusicVolumeKey, "loud");
        PlayerPrefs.SetFloat(GrownUpSettings.SoundVolumeKey, 4.5f);
        PlayerPrefs.SetInt(GrownUpSettings.MutedKey, 2);
        Home();

        var corner = Corner();

        Assert.Equal((int)AdsChoice.AsShipped, corner.ads!.Chosen);
        // Both volumes fall back to full, which is level 10 of 10.
        Assert.Equal((10, 10), (corner.music!.Level, corner.sound!.Level));
        Assert.False(corner.mute!.IsOn);
        Assert.Equal(0f, Decibels(1, AudioPlayer.MusicVolumeParameter), 2);
        Assert.Equal(4, game.Errors.Distinct().Count());
        Assert.All(game.Errors, e => Assert.Contains("grown-ups' setting", e));
        // Each stored value is told once, however often it is read.
        Assert.Equal(4, game.Errors.Count());
    }

    [Fact]
    public void Opening_the_corner_again_while_it_is_open_keeps_the_one_there_with_one_line()
    {
        Home();
        var corner = Corner();
        // A choice other than the starting one is made first, so a corner that was rebuilt or
        // reset would show in the check of Chosen below.
        play.Tap("Ads Fewer");

        Assert.Same(corner, GrownUpsCorner.OpenCorner());
        Assert.Same(corner, GrownUpsCorner.OpenCorner());

        // One entry also means that the gate has left the list of open dialogs.
        Assert.Single(Dialog.Instance.listOpeningDialogs);
        Assert.Equal(2, game.Lines.Count("The grown-ups' corner is already open; it stays as it is."));
        Assert.Equal((int)AdsChoice.Fewer, corner.ads!.Chosen);
        play.Tap("Close Button");
        game.Host.Step();
        Assert.Null(GrownUpsCorner.Open);
        // The game goes on: the play button still leads into the coloring screen.
        play.Tap("Play Button");
        play.WaitForScene(Authoring.Scenes.ColoringMode);
    }

    [Fact]
    public void Printing_says_it_is_not_available_where_there_is_no_print_command()
    {
        ((FakeCommandRunner)PictureExport.Instance.Runner).Installed.Remove(PictureExport.Printer);
        // The print command is taken away before the corner opens, because the label and the
        // button are checked as the corner first shows them.
        Home();
        var corner = Corner();
        Assert.Equal(GrownUpsCorner.NoPrintText, corner.printLabel!.text);
        Assert.False(corner.printBtn!.Interactable);
        // The folder button keeps its usual text, so a missing printer affects printing alone.
        Assert.Equal(GrownUpsCorner.OpenFolderText, corner.openFolderLabel!.text);
    }
}
