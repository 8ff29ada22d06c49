namespace Engine;

/// <summary>
/// Base of configuration assets: plain objects with authored values, loaded by name through
/// <see cref="Resources.Load{T}"/>. A destroyed asset counts as missing.
/// </summary>
public abstract class ConfigAsset
{
    private readonly Runtime? owner = Runtime.CurrentOrNull;
    private bool destroyed;

    public string ResourceName { get; internal set; } = "";

    /// <summary>False once destroyed, or once the runtime that loaded it has ended.</summary>
    public bool IsAlive => !destroyed && (owner == null || owner.IsRunning);

    /// <summary>Drops the asset; the next load by name makes a fresh one.</summary>
    public void Destroy()
    {
        destroyed = true;
        if (Runtime.HasCurrent) Runtime.Current.Resources.Forget(this);
    }
}
