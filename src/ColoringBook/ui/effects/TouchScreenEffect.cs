using Brix.Common;
using Engine;
using Engine.UI;

namespace ColoringBook.UI.Effects;

/// <summary>
/// Once set up, plays a short particle burst wherever a finger lands, for the rest of the run. The bursts are
/// pooled copies of <see cref="template"/> in "Touch screen effect" under the persistent root, which is a canvas
/// above every other so that bursts show over any screen and never take a touch.
/// </summary>
public sealed class TouchScreenEffect : ConfigAsset
{
    public const string AssetName = "Touch Screen Effect";
    public const string ContainerName = "Touch screen effect";
    /// <summary>
    /// Seconds of real time a burst copy stays out before it goes back to the pool. The burst plays in real time, so its
    /// copy is given back in real time too: under a screen that stops the game's clock (a house ad) every tap would
    /// otherwise keep a copy out until the clock ran again, and the pool would grow by one for each.
    /// </summary>
    public const float BurstTime = 2f;
    /// <summary>Above every screen and dialog canvas.</summary>
    public const int SortingOrder = 32000;

    public Template? template;
    public Transform? trans;
    public ObjectPool? effectPool;

    /// <summary>Sets the touch bursts up once; later calls do nothing. Meant for the start-up's set-up actions.</summary>
    public void SetupTouchScreen()
    {
        if (trans is { SceneObject.IsAlive: true }) return;
        var container = new SceneObject(ContainerName, rectTransform: true);
        container.Transform.SetParent(DDOL.Instance.Transform, false);
        container.AddComponent<Canvas>().sortingOrder = SortingOrder;
        trans = container.Transform;
        if (template == null) Log.Error($"'{AssetName}' has no burst template; touches show nothing.");
        effectPool = new ObjectPool(template, trans);
        DDOL.Instance.OnUpdateE += CheckTouches;
    }

    private void CheckTouches()
    {
        var touches = Input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase != TouchPhase.Began) continue;
            var screen = touches[i].Position;
            var world = Camera.Main is { } cam ? cam.ScreenToWorldPoint(screen) : new System.Numerics.Vector3(Canvas.ScreenToWorld(trans!.SceneObject, screen), 0);
            Burst(world.X, world.Y);
        }
    }

    private void Burst(float x, float y)
    {
        if (effectPool == null || trans is not { SceneObject.IsAlive: true }) return;
        var obj = effectPool.GetObjInPool();
        obj.SetActive(true);
        obj.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        foreach (var s in obj.GetComponentsInChildren<ParticleSystem>(includeInactive: false)) s.Play();
        var pool = effectPool;
        DDOL.Instance.StartRoutine(DelayCallMaster.WaitAndDoIE(BurstTime, () =>
        {
            if (!obj.IsAlive) return;
            obj.SetActive(false);
            pool.RemoveObj(obj);
        }, isUsingUnscaleTime: true));
    }
}
