using Engine;
using Engine.UI;

namespace ColoringBook.UI.GrownUps;

/// <summary>
/// A volume from 0 to 100 % in tenths: a bar of ten steps that a press or a drag sets, a minus and a plus button
/// beside it, and the level in words.
/// </summary>
public sealed class VolumeControl : Component
{
    public const int Steps = 10;

    public CustomButton? minusBtn;
    public CustomButton? plusBtn;
    public Image?[] segments = Array.Empty<Image?>();
    public Text? percentText;
    public Color litColor = Color.FromHex("#3D8BF0");
    public Color darkColor = Color.FromHex("#E4DDD0");

    /// <summary>Told the new volume (0 to 1) after a press or a drag; not after <see cref="Show"/>.</summary>
    public Action<float>? onChanged;

    /// <summary>Tenths lit, 0 to <see cref="Steps"/>.</summary>
    public int Level { get; private set; }

    public float Value => Level / (float)Steps;

    protected override void Awake()
    {
        minusBtn?.AddListener(() => Choose(Level - 1));
        plusBtn?.AddListener(() => Choose(Level + 1));
    }

    /// <summary>Shows <paramref name="value"/> (0 to 1, to the nearest tenth) without telling anyone.</summary>
    public void Show(float value)
    {
        Level = Math.Clamp((int)MathF.Round(value * Steps), 0, Steps);
        for (int i = 0; i < segments.Length; i++)
            if (segments[i] is { } segment) segment.color = i < Level ? litColor : darkColor;
        if (percentText != null) percentText.text = Level == 0 ? "Off" : $"{Level * 100 / Steps} %";
        if (minusBtn != null) minusBtn.Interactable = Level > 0;
        if (plusBtn != null) plusBtn.Interactable = Level < Steps;
    }

    /// <summary>Sets the level a press made; nothing when it does not change.</summary>
    public void Choose(int level)
    {
        level = Math.Clamp(level, 0, Steps);
        if (level == Level) return;
        Show(level / (float)Steps);
        onChanged?.Invoke(Value);
    }
}
