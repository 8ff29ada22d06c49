/// <summary>The game's sound cues by name.</summary>
public sealed class SoundPlayer
{
    public void PlayBtnClickSound() { }
    public void PlayNotiSound() { }
    public void PlaySuccessSound() { }
    public void PlayFailSound() { }
    public void PlayTingSound() { }
    public void PlayTingLoop(bool isPlay) { }
    public void PlayPopUp() { }
    public void PlayPencil(bool b) { }
    public void PlayWin() { }
    public void PlayCamera() { }
    public void HappyVoice() { }
    public void BeautifulVoice() { }
}
