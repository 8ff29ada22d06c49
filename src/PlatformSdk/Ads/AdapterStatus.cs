namespace PlatformSdk.Ads;

public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>The state of one ad source's adapter once the network has initialised.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, int LatencyMillis);

/// <summary>What initialisation completes with: every adapter by its class name.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters)
{
    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap { get; } = adapters;
}
