namespace PlatformSdk.Ads;

/// <summary>
/// One ad request. Made through <see cref="Builder"/>; the child-directed tag given here overrides the one of the
/// network's <see cref="RequestConfiguration"/>.
/// </summary>
public sealed class AdRequest
{
    private AdRequest(bool? childDirected, IReadOnlyList<string> keywords)
    {
        TagForChildDirectedTreatment = childDirected;
        Keywords = keywords;
    }

    /// <summary>True or false when this request sets the tag itself; none leaves it to the request configuration.</summary>
    public bool? TagForChildDirectedTreatment { get; }

    public IReadOnlyList<string> Keywords { get; }

    public sealed class Builder
    {
        private readonly List<string> keywords = [];
        private bool? childDirected;

        public Builder AddKeyword(string keyword)
        {
            keywords.Add(keyword);
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool tag)
        {
            childDirected = tag;
            return this;
        }

        public AdRequest Build() => new(childDirected, keywords.ToArray());
    }
}

/// <summary>Settings that apply to every request of the app.</summary>
/// <param name="TagForChildDirectedTreatment">
/// Whether requests are directed at children; none means untagged. This network refuses any request that does not
/// end up tagged true.
/// </param>
public sealed record RequestConfiguration(bool? TagForChildDirectedTreatment = null);

/// <summary>One request as the network received it, kept so tests and logs can see what was asked for.</summary>
/// <param name="ChildDirected">The tag the request carried after the request configuration was applied.</param>
public sealed record AdRequestRecord(AdFormat Format, string UnitId, bool? ChildDirected, DateTimeOffset Time, AdErrorCode? Refusal);
