using Brix.Common;
using Engine;

namespace ColoringBook.UI.Effects;

/// <summary>One row of the effect table: an effect template, its self-release time and its pool of copies.</summary>
[Serializable]
public sealed class ParticlePrefab
{
    /// <summary>The effect; its name is the name callers play it by.</summary>
    public Template? template;
    /// <summary>Seconds of game time after which a started copy releases itself; 0 keeps it until the caller releases it.</summary>
    public float delayTime;
    public ObjectPool? pool;
}

/// <summary>Handle of one started effect.</summary>
public sealed class Par
{
    public string parName = "";
    public SceneObject? obj;
    /// <summary>True while the copy is out of its pool and may still be stopped or released.</summary>
    public bool isRemove;
}

/// <summary>
/// Plays named particle effects from pooled copies of the authored templates, at a parent's origin or at an
/// anchored spot of a canvas, and hands back a handle to stop or release each one. Idle copies wait, inactive,
/// under "Particle trans" below the persistent root; delayed plays and releases run on the root, so they
/// survive scene changes.
/// </summary>
public sealed class ParticleSystemCallMaster : ConfigAsset
{
    public const string AssetName = "ParticleSystem Call Master";
    public const string ContainerName = "Particle trans";

    private static readonly RuntimeLocal<ParticleSystemCallMaster?> instanceSlot = new();

    public static ParticleSystemCallMaster? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public ParticlePrefab[] parsP = Array.Empty<ParticlePrefab>();
    public Transform? trans;

    /// <summary>The loaded table, set up on first use; a missing asset gives an empty table that plays nothing.</summary>
    public static ParticleSystemCallMaster Instance
    {
        get
        {
            var current = instance;
            if (current is { IsAlive: true } && current.trans is { SceneObject.IsAlive: true }) return current;
            if (current is not { IsAlive: true })
            {
                current = Resources.Load<ParticleSystemCallMaster>(AssetName);
                if (current == null)
                {
                    Log.ErrorOnce($"The '{AssetName}' asset is missing; no particle effect plays.");
                    current = new ParticleSystemCallMaster();
                }
            }
            current.Setup();
            instance = current;
            return current;
        }
    }

    public void Preload() { }

    private void Setup()
    {
        var container = new SceneObject(ContainerName, rectTransform: true);
        container.Transform.SetParent(DDOL.Instance.Transform, false);
        trans = container.Transform;
        foreach (var row in parsP)
        {
            if (row.template == null) Log.Error($"A row of '{AssetName}' has no template.");
            row.pool = new ObjectPool(row.template, trans);
        }
    }

    private ParticlePrefab? Row(string? name)
    {
        foreach (var row in parsP)
            if (row.template != null && row.template.Name == name) return row;
        return null;
    }

    /// <summary>Starts the effect named <paramref name="particleName"/> at the parent's origin; no handle when there is no such effect.</summary>
    public Par? PlayParticle(Transform parent, string particleName) => Play(parent, particleName, null);

    /// <summary>Starts the effect as a canvas element under <paramref name="parent"/>: both anchors at <paramref name="anchor"/>, anchored at <paramref name="pos"/>.</summary>
    public Par? PlayParticle(Transform parent, string particleName, System.Numerics.Vector2 anchor, System.Numerics.Vector2 pos) =>
        Play(parent, particleName, (anchor, pos));

    private Par? Play(Transform? parent, string particleName, (System.Numerics.Vector2 Anchor, System.Numerics.Vector2 Pos)? place)
    {
        var row = Row(particleName);
        if (row?.pool == null)
        {
            Log.ErrorOnce($"No particle effect named '{particleName}' in '{AssetName}'.");
            return null;
        }
        if (parent is not { SceneObject.IsAlive: true })
        {
            Log.Error($"Particle effect '{particleName}' was asked for without a live parent.");
            return null;
        }
        var obj = row.pool.GetObjInPool();
        var par = new Par { parName = row.template!.Name, obj = obj, isRemove = true };
        obj.SetActive(true);
        obj.Transform.SetParent(parent, false);
        var systems = obj.GetComponentsInChildren<ParticleSystem>(includeInactive: false);
        // Emission waits for the end of the frame, when the placement below is in effect.
        DDOL.Instance.StartRoutine(DelayCallMaster.WaitForEndOfFrame(() =>
        {
            if (!par.isRemove) return;
            foreach (var s in systems) if (s.IsAlive) s.Play();
        }));
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (place is { } p)
        {
            if (obj.RectTransform is { } rt)
            {
                rt.AnchorMin = p.Anchor;
                rt.AnchorMax = p.Anchor;
                rt.AnchoredPosition = p.Pos;
            }
            else Log.Error($"Particle effect '{particleName}' has no rectangle to anchor; it plays at the parent's origin.");
        }
        if (row.delayTime != 0)
            DDOL.Instance.StartRoutine(DelayCallMaster.WaitAndDoIE(row.delayTime, () => RemoveParticle(par)));
        return par;
    }

    /// <summary>Stops the emission of every particle system of the copy; what is out finishes its life and the copy stays out.</summary>
    public void StopParticle(Par? par)
    {
        if (par == null || Row(par.parName) == null) return;
        if (par.obj is not { IsAlive: true } obj || !par.isRemove) return;
        foreach (var s in obj.GetComponentsInChildren<ParticleSystem>()) s.Stop();
    }

    /// <summary>Returns the copy to its pool at once; a second release, or one after the automatic release, does nothing.</summary>
    public void RemoveParticle(Par? par)
    {
        if (par == null || Row(par.parName) is not { pool: { } pool }) return;
        if (par.obj is not { IsAlive: true } obj || !par.isRemove) return;
        par.isRemove = false;
        obj.SetActive(false);
        pool.RemoveObj(obj);
    }
}
