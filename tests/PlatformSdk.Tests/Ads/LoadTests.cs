/*
 * Checks how the simulated ad network answers initialisation and loads: when the answer comes,
 * what it carries, and which requests are refused. A test builds a TestNetwork, adjusts its
 * settings, calls Load, moves the manual clock by the format's LoadDelayMs and then reads the
 * event log. Nothing moves by itself: delays end only when the clock is advanced, and raised
 * events wait until Flush or a read of the log runs them. So a check that nothing has happened
 * must flush first, or a waiting event would go unnoticed.
 */
using PlatformSdk.Ads;

namespace PlatformSdk.Tests.Ads;

public class LoadTests
{
    /// <summary>
    /// Takes the values from the enum itself, so a new format joins these theories unasked.
    /// TestNetwork.Load sends formats it has no case for to RewardedInterstitialAd, so a new one
    /// needs its own case there.
    /// </summary>
    public static TheoryData<AdFormat> Formats() => new(Enum.GetValues<AdFormat>());

    [Fact]
    public void Initialisation_completes_through_the_events_after_its_delay_with_every_adapters_state()
    {
        // Starts uninitialised because the test drives Initialize and the clock itself.
        using var test = TestNetwork.Uninitialized(s => s.Adapters =
        [
            new AdapterSettings { Name = "Local.Ready", Ready = true },
            new AdapterSettings { Name = "Local.Sleeping", Ready = false, Description = "switched off" },
        ]);
        // Both calls are made before the first has completed: each callback must still be
        // answered, in the order of the calls.
        test.Network.Initialize(status => test.Log.Add("initialized", status));
        test.Network.Initialize(status => test.Log.Add("second", status));
        // Stops one millisecond short of the delay; the single millisecond further down then
        // completes it, which pins the exact moment.
        test.Clock.Advance(TimeSpan.FromMilliseconds(test.Settings.InitializeDelayMs - 1));
        test.Flush();
        Assert.False(test.Network.IsInitialized);
        Assert.True(test.Log.IsEmpty);
        test.Clock.Advance(TimeSpan.FromMilliseconds(1));

        var first = test.Log.Next();
        var second = test.Log.Next();
        Assert.Equal(("initialized", "second"), (first.Name, second.Name));
        Assert.All(new[] { first, second }, e => Assert.True(e.Dispatched));
        var map = Assert.IsType<InitializationStatus>(first.Data).AdapterStatusMap;
        Assert.Equal(AdapterState.Ready, map["Local.Ready"].InitializationState);
        Assert.Equal(new AdapterStatus(AdapterState.NotReady, "switched off", 12), map["Local.Sleeping"]);
        // Both callers receive the same status object, not two equal ones.
        Assert.Same(first.Data, second.Data);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_load_answers_through_the_events_once_the_formats_delay_has_passed(AdFormat format)
    {
        // Set explicitly so that 799 ms must give nothing and the 800th must give the answer,
        // whatever the format's default delay is.
        using var test = TestNetwork.Initialized(s => s.For(format).LoadDelayMs = 800);
        test.Load(format);
        test.Clock.Advance(TimeSpan.FromMilliseconds(799));
        test.Flush();
        Assert.True(test.Log.IsEmpty);

        test.Clock.Advance(TimeSpan.FromMilliseconds(1));
        var entry = test.Log.Next();
        Assert.Equal("loaded", entry.Name);
        Assert.True(entry.Dispatched);
        // Load logs a BannerView or a FullScreenAd, and each is asked for its response separately.
        // Anything else becomes null and fails the comparison below.
        var response = entry.Data switch
        {
            BannerView banner => banner.GetResponseInfo(),
            FullScreenAd ad => ad.GetResponseInfo(),
            _ => null,
        };
        Assert.Equal("PlatformSdk.Ads.LocalTestAdapter", response?.MediationAdapterClassName);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Failures_then_fill_as_the_settings_say_so_that_retries_can_be_driven(AdFormat format)
    {
        using var test = TestNetwork.Initialized(s =>
        {
            // With 2 here, passes i = 0 and i = 1 of the loop fail and i = 2 is filled.
            s.For(format).FailFirstLoads = 2;
            s.For(format).FailureCode = AdErrorCode.NetworkError;
        });
        var outcomes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            test.Load(format);
            test.Advance(format);
            var entry = test.Log.Next();
            // The code is written as its number, so a NetworkError gives "failed 2"; a loaded ad
            // has no error and gives only its name.
            outcomes.Add(entry.Data is LoadError e ? $"{entry.Name} {(int)e.Code}" : entry.Name);
        }
        // Changes the settings of a network that is already running: the next load must follow the
        // new value. The configured failures are used up by now, so the error has to come from the
        // fill rate.
        test.Settings.For(format).FillRate = 0;
        test.Load(format);
        test.Advance(format);
        var noFill = Assert.IsType<LoadError>((test.Log.Next()).Data);

        Assert.Equal(["failed 2", "failed 2", "loaded"], outcomes);
        Assert.Equal(AdErrorCode.NoFill, noFill.Code);
        Assert.Equal("Code: 3 (NoFill), Message: No fill: no ad is available for this request.", noFill.ToString());
    }

    /// <summary>
    /// The columns are the network-wide tag, the tag on the request and whether an ad is served. A
    /// tag on the request wins over the network-wide one: true with false is refused, false with
    /// true is served. With neither set the request is refused.
    /// </summary>
    public static TheoryData<bool?, bool?, bool> ChildDirectedTags() => new()
    {
        { null, null, false },
        { false, null, false },
        { true, null, true },
        { true, false, false },
        { null, true, true },
        { false, true, true },
    };

    [Theory]
    [MemberData(nameof(ChildDirectedTags))]
    public void Only_requests_tagged_as_directed_at_children_are_served(bool? configured, bool? onRequest, bool served)
    {
        using var test = TestNetwork.Initialized();
        // Replaces the child-directed tag that TestNetwork sets on construction; without this the
        // row with no tags would be served.
        test.Network.SetRequestConfiguration(new RequestConfiguration(configured));
        var builder = new AdRequest.Builder();
        // Matches both true and false but not null, so a null row leaves the builder without a tag
        // instead of setting one.
        if (onRequest is { } tag) builder.TagForChildDirectedTreatment(tag);

        test.Load(AdFormat.Interstitial, request: builder.Build());
        // A refusal is read without moving the clock, so it must not wait for the load delay.
        if (served) test.Advance(AdFormat.Interstitial);
        var entry = test.Log.Next();

        // Refused requests are recorded as well, with the tag that was in force and the reason for
        // the refusal.
        var record = Assert.Single(test.Network.Requests);
        Assert.Equal(onRequest ?? configured, record.ChildDirected);
        if (served)
        {
            Assert.Equal("loaded", entry.Name);
            Assert.Null(record.Refusal);
            return;
        }
        var error = Assert.IsType<LoadError>(entry.Data);
        Assert.Equal((AdErrorCode.InvalidRequest, AdNetwork.UntaggedRequestMessage), (error.Code, error.Message));
        Assert.Equal(AdErrorCode.InvalidRequest, record.Refusal);
        Assert.Contains(test.Diagnostics, d => d.Contains(AdNetwork.UntaggedRequestMessage));
    }

    [Fact]
    public void Requests_without_initialisation_a_unit_or_a_ready_adapter_fail_with_their_reason()
    {
        using var early = TestNetwork.Uninitialized();
        // The failure must arrive without the clock being advanced, as must the one for the
        // missing unit below. Only the load without a ready adapter is given its delay.
        early.Load(AdFormat.Rewarded);
        var notInitialised = Assert.IsType<LoadError>((early.Log.Next()).Data);

        using var test = TestNetwork.Initialized(s => s.Adapters = [new AdapterSettings { Ready = false }]);
        test.Load(AdFormat.Rewarded, unitId: "");
        var noUnit = Assert.IsType<LoadError>((test.Log.Next()).Data);
        test.Load(AdFormat.Rewarded);
        test.Advance(AdFormat.Rewarded);
        var noAdapter = Assert.IsType<LoadError>((test.Log.Next()).Data);

        Assert.Equal(AdErrorCode.InternalError, notInitialised.Code);
        Assert.Equal("The ad unit identifier is empty.", noUnit.Message);
        Assert.Equal(AdErrorCode.InvalidRequest, noUnit.Code);
        Assert.Equal(AdErrorCode.NoFill, noAdapter.Code);
        Assert.Equal("", noAdapter.ResponseInfo.MediationAdapterClassName);
    }

    [Fact]
    public void A_seeded_partial_fill_repeats_and_settings_out_of_range_are_named_and_brought_into_range()
    {
        // Builds a new network on each call so that the random draws start again from the seed,
        // then writes 16 loads as a string, x for filled and a dot for not.
        string Draws(int seed)
        {
            using var test = TestNetwork.Initialized(s =>
            {
                s.RandomSeed = seed;
                s.Interstitial.FillRate = 0.5;
            });
            var draws = "";
            for (var i = 0; i < 16; i++)
            {
                test.Load(AdFormat.Interstitial);
                test.Advance(AdFormat.Interstitial);
                draws += (test.Log.Next()).Name == "loaded" ? 'x' : '.';
            }
            return draws;
        }
        var once = Draws(7);
        Assert.Equal(once, Draws(7));
        // Equal strings alone would also come from a fill rate that was ignored, so both outcomes
        // have to occur.
        Assert.Contains('x', once);
        Assert.Contains('.', once);

        var settings = new AdNetworkSettings();
        settings.Banner.FillRate = 2;
        settings.Rewarded.FailureCode = AdErrorCode.AlreadyShown;
        settings.Rewarded.FailFirstLoads = 1;
        Assert.Equal(
            ["Banner: FillRate 2 is not from 0 to 1; 1 is used", "Rewarded: FailureCode AlreadyShown is not a load error; InternalError is used"],
            settings.Problems());
        // Problems only names the bad values; this part shows the replacement in use, as the first
        // rewarded load fails with InternalError instead of AlreadyShown.
        using var odd = TestNetwork.Initialized(s =>
        {
            s.Rewarded.FailureCode = AdErrorCode.AlreadyShown;
            s.Rewarded.FailFirstLoads = 1;
        });
        odd.Load(AdFormat.Rewarded);
        odd.Advance(AdFormat.Rewarded);
        Assert.Equal(AdErrorCode.InternalError, Assert.IsType<LoadError>((odd.Log.Next()).Data).Code);
    }
}
