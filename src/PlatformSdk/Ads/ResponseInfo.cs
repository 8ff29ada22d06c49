namespace PlatformSdk.Ads;

/// <summary>Which request an ad or an error answers, and which ad source served it.</summary>
/// <param name="ResponseId">A number unique within the network, for telling responses apart.</param>
/// <param name="MediationAdapterClassName">The class name of the adapter that served the ad; empty when none did.</param>
public sealed record ResponseInfo(string ResponseId, string MediationAdapterClassName);
