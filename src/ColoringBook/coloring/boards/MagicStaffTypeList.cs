using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The magic-staff board. It belongs to the family of tool boards but nothing opens it yet: its choices pick a
/// magic staff through the controller, and its confirmation and drag area do nothing.
/// </summary>
public sealed class MagicStaffTypeList : PopupBoardScroll
{
    public Image? detectedArea;
    public CustomButton? confirmBtn;

    protected override void Awake()
    {
        base.Awake();
        GameplayManager.OnStart += Event_OnStart;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameplayManager.OnStart -= Event_OnStart;
    }

    protected override void SetupDefault()
    {
        base.SetupDefault();
        if (detectedArea != null) detectedArea.raycastTarget = false;
    }

    protected override void OnChoose(int order)
    {
        Controller?.ChangeMagicStaff(order);
        TranslateSelect(order);
    }

    private void Event_OnStart() { }
}
