using Brix.Common;
using Engine;

namespace ColoringBook.Audio;

/// <summary>
/// Every sound cue of the game by name, so that game code asks for "the win jingle" instead of handling clips.
/// Cues play once, restart a clip that is already playing, and call nothing back, unless noted. The clips are
/// authored in the "Audio player" template. Cues without a sound of their own exist and play nothing.
/// </summary>
public sealed class SoundPlayer : Component
{
    public AudioClip? buttonClick;
    public AudioClip? notice;
    public AudioClip?[] success = Array.Empty<AudioClip?>();
    public AudioClip? ting;
    public AudioClip? popUp;
    public AudioClip? pencil;
    public AudioClip? win;
    public AudioClip? howling;
    public AudioClip? hooray;
    public AudioClip? pelaHowling;
    public AudioClip? pelaHooray;
    public AudioClip?[] happyVoice = Array.Empty<AudioClip?>();
    public AudioClip? beautifulVoice;
    /// <summary>The soft "uh-uh" of a tap on something that cannot be used now.</summary>
    public AudioClip? fail;

    private static AudioPlayer Player => AudioPlayer.Instance;

    public void PlayBtnClickSound() => Player.PlaySound(buttonClick);

    public void PlayNotiSound() => Player.PlaySound(notice);

    /// <summary>One of the success clips, drawn uniformly (repeats allowed).</summary>
    public void PlaySuccessSound() => Player.PlaySound(RandomMaster.RandomInList(success));

    public void PlayFailSound() => Player.PlaySound(fail);

    public void PlayTingSound() => Player.PlaySound(ting);

    /// <summary>Starts the ting looping, or stops every ting.</summary>
    public void PlayTingLoop(bool isPlay)
    {
        if (isPlay) Player.PlaySound(ting, loop: true);
        else if (ting != null) Player.StopSound(ting.Name);
    }

    public void PlayPopUp() => Player.PlaySound(popUp);

    /// <summary>Starts the pencil looping (afresh, if it already was), or stops it.</summary>
    public void PlayPencil(bool b)
    {
        if (b) Player.PlaySound(pencil, loop: true);
        else Player.StopSound(pencil);
    }

    public void PlayWin() => Player.PlaySound(win);

    public void PlayCamera() { }

    public void TovvikHowling() { }

    public void TovvikHooray() { }

    public void PelaHowling() { }

    public void PelaHooray() { }

    /// <summary>One of the happy voices, drawn uniformly (repeats allowed).</summary>
    public void HappyVoice() => Player.PlaySound(RandomMaster.RandomInList(happyVoice));

    public void BeautifulVoice() => Player.PlaySound(beautifulVoice);
}
