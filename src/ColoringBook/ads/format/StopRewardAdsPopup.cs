using Engine;

namespace Brix.Ads.Format;

/// <summary>Asks the viewer of a house rewarded video whether to go on watching or to stop and lose the reward.</summary>
public sealed class StopRewardAdsPopup : Component
{
    public CustomButton? resumeBtn;
    public CustomButton? stopBtn;

    public CustomButton? ResumeBtn => resumeBtn;
    public CustomButton? StopBtn => stopBtn;

    public bool IsOpen => SceneObject.ActiveSelf;

    public void OpenPopup() => SceneObject.SetActive(true);

    public void ClosePopUp() => SceneObject.SetActive(false);
}
