namespace Engine;

/// <summary>
/// Base of configuration assets: plain objects with authored values, loaded by name through
/// <see cref="Resources.Load{T}"/>. A destroyed asset counts as missing.
/// </summary>
public abstract class ConfigAsset
{
    public string AssetName { get; internal set; } = "";
    public bool IsAlive { get; private set; } = true;

    /// <summary>Drops the asset; the next load by name makes a fresh one.</summary>
    public void Destroy()
    {
        IsAlive = false;
        Runtime.Current.Resources.Forget(this);
    }
}
