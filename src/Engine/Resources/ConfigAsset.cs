namespace Engine;

/// <summary>
/// Base of configuration assets: plain objects with authored values, loaded by name through
/// <see cref="Resources.Load{T}"/>. A destroyed asset counts as missing.
/// </summary>
public abstract class ConfigAsset
{
    private readonly Runtime? owner = Runtime.HasCurrent ? Runtime.Current : null;
    private bool destroyed;

    public string ResourceName { get; internal set; } = "";

    /// <summary>False once destroyed, or once the engine that loaded it has been replaced.</summary>
    public bool IsAlive => !destroyed && (owner == null || (Runtime.HasCurrent && ReferenceEquals(owner, Runtime.Current)));

    /// <summary>Drops the asset; the next load by name makes a fresh one.</summary>
    public void Destroy()
    {
        destroyed = true;
        if (Runtime.HasCurrent) Runtime.Current.Resources.Forget(this);
    }
}
