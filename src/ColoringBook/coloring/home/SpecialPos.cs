using Engine;

namespace ColoringMode;

/// <summary>Marks one scene object as a special position; the first live one wins.</summary>
public class SpecialPos : Component
{
    private static readonly RuntimeLocal<SpecialPos?> instanceSlot = new();
    private static SpecialPos? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    /// <summary>The marked position; nothing when there is none or its object was destroyed.</summary>
    public static SpecialPos? Instance => instance is { IsAlive: true } ? instance : null;

    protected override void Awake()
    {
        if (Instance == null) instance = this;
    }
}
