/*
 * Holds a subtree's opacity and touch switches; setting Alpha limits the value to 0..1, while the
 * public alpha field stores whatever it is given.
 */
namespace Engine.UI;

/// <summary>Fades a subtree and decides whether it takes touches.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    public bool Interactable { get => interactable; set => interactable = value; }
}
