using ColoringBook.Audio;
using Engine;

namespace ColoringBook.Authoring;

/// <summary>
/// The "Audio player" template: the facade with its two mixers and groups on the root, the cue table on child 0
/// and the music chooser on child 1 (the facade finds them by that order). Clips come from the sound library:
/// effects decode on a worker and play once they are ready; music streams from its file.
/// </summary>
public static class AudioPlayerTemplate
{
    public static SceneObject Build()
    {
        var root = new SceneObject(AudioPlayer.TemplateName);
        root.AddComponent<AudioPlayer>().UseMixers(AudioPlayer.NewMixers());

        var soundObject = new SceneObject("Sound Player");
        soundObject.Transform.SetParent(root.Transform, false);
        var sound = soundObject.AddComponent<SoundPlayer>();
        sound.buttonClick = SoundLibrary.Effect("buttonClick");
        sound.notice = SoundLibrary.Effect("notice");
        sound.success = [SoundLibrary.Effect("success_1"), SoundLibrary.Effect("success_2"), SoundLibrary.Effect("success_3")];
        sound.ting = SoundLibrary.Effect("ting");
        sound.popUp = SoundLibrary.Effect("popUp");
        sound.pencil = SoundLibrary.Effect("pencil");
        sound.win = SoundLibrary.Effect("win");
        sound.howling = SoundLibrary.Effect("howling");
        sound.hooray = SoundLibrary.Effect("hooray");
        sound.pelaHowling = SoundLibrary.Effect("pelaHowling");
        sound.pelaHooray = SoundLibrary.Effect("pelaHooray");
        sound.happyVoice = [SoundLibrary.Effect("happyVoice_1"), SoundLibrary.Effect("happyVoice_2"), SoundLibrary.Effect("happyVoice_3")];
        sound.beautifulVoice = SoundLibrary.Effect("beautifulVoice");
        sound.fail = SoundLibrary.Effect("nope");

        var musicObject = new SceneObject("Music Player");
        musicObject.Transform.SetParent(root.Transform, false);
        var music = musicObject.AddComponent<MusicPlayer>();
        music.homeMusic = SoundLibrary.Music("music_home");
        music.gameplayMusic = [SoundLibrary.Music("music_gameplay_1"), SoundLibrary.Music("music_gameplay_2"), SoundLibrary.Music("music_gameplay_3")];
        return root;
    }
}
