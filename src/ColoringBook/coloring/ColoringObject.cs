using System.Numerics;
using Brix.Common;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace ColoringMode;

/// <summary>
/// The coloring page at the root of each picture's coloring template. Its three arrays are parallel and
/// in region order: the region images (each with its checkered overlay as first child), the fill images
/// and the reveal surfaces over them. It zooms onto one region and back, fades the overlays, prepares a
/// region's reveal surface and paints a region flat.
/// </summary>
public class ColoringObject : Component
{
    /// <summary>Focus duration at the largest zoom (2).</summary>
    public const float FocusTime = 0.5f;
    /// <summary>Overlay alpha of the regions not being colored during a focus.</summary>
    public const float blurCaro = 0.25f;
    /// <summary>Overlay alpha of the region being colored during a focus.</summary>
    public const float focusCaro = 1f;
    /// <summary>Overlay alpha of every region at rest.</summary>
    public const float restCaro = 0.5f;
    /// <summary>The page's scale at rest; a focus multiplies it by the zoom factor.</summary>
    public const float RestScale = 0.5f;

    public Image[] listElementImages = Array.Empty<Image>();
    public Image[] listFillImages = Array.Empty<Image>();
    public RevealSurface[] listScratch = Array.Empty<RevealSurface>();
    /// <summary>Per region, the soft outline that marks it while it waits to be rubbed; inactive otherwise.</summary>
    public Image[] listGlowImages = Array.Empty<Image>();

    /// <summary>Seconds of one swell (or fade) of the pulsing outline.</summary>
    public const float GlowPulse = 0.7f;
    /// <summary>The outline's faintest alpha while it pulses.</summary>
    public const float GlowLow = 0.35f;

    private bool isLock;
    private bool isFocusing;
    private Vector3 centerPoint;
    private float currentFocusTime = FocusTime;

    public Image[] ListElementImages => listElementImages;
    public RevealSurface[] ListScratch => listScratch;
    public bool IsLock { get => isLock; set => isLock = value; }
    public bool IsFocusing => isFocusing;
    public Vector3 CenterPoint => centerPoint;
    public float CurrentFocusTime => currentFocusTime;

    private static TweenManager Tweens => TweenManager.Instance!;

    /// <summary>Makes a fresh page all white with every overlay showing, for a record of <paramref name="regionCount"/> regions.</summary>
    public void SetUp(int regionCount)
    {
        for (int i = 0; i < regionCount && i < listElementImages.Length; i++)
        {
            listElementImages[i].color = Color.white;
            Overlay(i)?.SceneObject.SetActive(true);
        }
        isLock = false;
        centerPoint = Transform.Parent?.Position ?? Transform.Position;
    }

    /// <summary>Every region takes touches (a pointer-down listener that does nothing), so a tap on the page lands on it.</summary>
    public void InitCallback()
    {
        foreach (var image in listElementImages)
            Master.AddEventTriggerListener(image.GetComponent<EventTrigger>(), EventTriggerType.PointerDown, _ => { });
    }

    /// <summary>The zoom factor that brings a w × h region to at most 2800 × 2100 canvas units, never above 2.</summary>
    public static float ZoomFactor(float w, float h) =>
        MathF.Min(2f, MathF.Min(1400f / (w * 0.5f), 1050f / (h * 0.5f)));

    /// <summary>Zooms onto region <paramref name="order"/>; returns where the page goes. <paramref name="onComplete"/> runs when it arrives.</summary>
    public Vector3 FocusElement(int order, Action? onComplete)
    {
        isFocusing = true;
        var region = listElementImages[order];
        var size = region.RectTransform.SizeDelta;
        float z = ZoomFactor(size.X, size.Y);
        if (float.IsNaN(z)) z = 2f;
        currentFocusTime = z * FocusTime * 0.5f;
        var target = Transform.Position + z * (centerPoint - region.Transform.Position);
        target.Z = Transform.Position.Z;
        Tweens.TweenMoveTime(Transform, target, currentFocusTime, false, false).OnComplete(onComplete);
        Tweens.TweenScaleTime(Transform, new Vector3(RestScale * z, RestScale * z, 0), currentFocusTime, false);
        return target;
    }

    /// <summary>Zooms back to the rest point; <paramref name="onComplete"/> runs when the page is there.</summary>
    public Vector3 UnFocus(Action? onComplete)
    {
        isFocusing = false;
        Tweens.TweenMoveTime(Transform, centerPoint, currentFocusTime, false, false).OnComplete(onComplete);
        Tweens.TweenScaleTime(Transform, new Vector3(RestScale, RestScale, 0), currentFocusTime, false);
        return centerPoint;
    }

    /// <summary>Brings the region being colored forward: its overlay full, every other overlay faded.</summary>
    public void ChangeCaroColorSelectingElement(int order)
    {
        for (int i = 0; i < listElementImages.Length; i++)
            FadeOverlay(i, i == order ? focusCaro : blurCaro);
    }

    /// <summary>Every overlay back to its rest alpha.</summary>
    public void ChangeDefaultCaroColor()
    {
        for (int i = 0; i < listElementImages.Length; i++) FadeOverlay(i, restCaro);
    }

    /// <summary>
    /// Readies region <paramref name="elementOrder"/> for rubbing: its fill and reveal surface come on; a frame later
    /// the surface is covered, set to restore and starts reporting; half a second later the fill is drawn again.
    /// </summary>
    public void SetScratch(int elementOrder, Action<float> onProgress, SceneObject? strokeArea = null)
    {
        if (!HasRegion(elementOrder)) return;
        var scratch = listScratch[elementOrder];
        var fill = listFillImages[elementOrder];
        scratch.strokeArea = strokeArea;
        scratch.SceneObject.SetActive(true);
        fill.SceneObject.SetActive(true);
        fill.Enabled = false;
        StartRoutine(DelayCallMaster.WaitForFrame(() =>
        {
            scratch.FillInstantly();
            scratch.SetDirection(RevealDirection.Restore);
            scratch.RecomputeProgress();
            scratch.ProgressChanged += onProgress;
            StartRoutine(DelayCallMaster.WaitAndDoIE(0.5f, () => fill.Enabled = true));
        }, 1));
    }

    /// <summary>The rubbed-in part of that region shows the palette color <paramref name="colorOrder"/>.</summary>
    public void SetScratchColor(int elementOrder, int colorOrder)
    {
        if (!HasRegion(elementOrder)) return;
        listFillImages[elementOrder].color = PaletteColor(colorOrder);
    }

    /// <summary>The region to rub stands out: its outline pulses, softly, until <see cref="HideGlow"/>.</summary>
    public void ShowGlow(int order)
    {
        if (order < 0 || order >= listGlowImages.Length) return;
        var glow = listGlowImages[order];
        Runtime.Current.Tweens.Kill(glow);
        glow.SceneObject.SetActive(true);
        glow.color = Color.white with { a = GlowLow };
        Tweens.TweenChangeAlphaImage(glow, 1f, GlowPulse, false).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The outline fades away (the child has started rubbing, or the region is done).</summary>
    public void HideGlow(int order)
    {
        if (order < 0 || order >= listGlowImages.Length) return;
        var glow = listGlowImages[order];
        if (!glow.SceneObject.ActiveSelf) return;
        Runtime.Current.Tweens.Kill(glow);
        Tweens.TweenChangeAlphaImage(glow, 0f, 0.25f, false).OnComplete(() => glow.SceneObject.SetActive(false));
    }

    /// <summary>Whether region <paramref name="order"/>'s outline shows.</summary>
    public bool IsGlowing(int order) => order >= 0 && order < listGlowImages.Length && listGlowImages[order].SceneObject.ActiveSelf;

    /// <summary>Switches that region's reveal surface and fill off.</summary>
    public void SetOffScratch(int order)
    {
        if (!HasRegion(order)) return;
        listScratch[order].SceneObject.SetActive(false);
        listFillImages[order].SceneObject.SetActive(false);
    }

    /// <summary>Paints the region flat in palette color <paramref name="colorOrder"/> and takes its overlay away.</summary>
    public void SetColorElement(int elementOrder, int colorOrder)
    {
        if (elementOrder < 0 || elementOrder >= listElementImages.Length) return;
        listElementImages[elementOrder].color = PaletteColor(colorOrder);
        Overlay(elementOrder)?.SceneObject.SetActive(false);
    }

    private bool HasRegion(int order) =>
        order >= 0 && order < listElementImages.Length && order < listFillImages.Length && order < listScratch.Length;

    private Image? Overlay(int order)
    {
        var region = listElementImages[order].Transform;
        return region.ChildCount > 0 ? region.GetChild(0).SceneObject.GetComponent<Image>() : null;
    }

    private void FadeOverlay(int order, float alpha)
    {
        if (Overlay(order) is not { } overlay) return;
        Runtime.Current.Tweens.Kill(overlay);
        Tweens.TweenChangeAlphaImage(overlay, alpha, 0.5f, false);
    }

    private static Color PaletteColor(int order) => GameSources.Instance?.RegionColor(order) ?? Color.white;
}
