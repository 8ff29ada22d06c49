/*
 * Feeds the ad client, the geolocation lookup and the remote settings with malformed answers, and
 * checks that a request still ends in one callback with the outcome expected for it.
 * ScriptedServer answers by path, so a test can spoil one service while the other stays sound. The
 * later tests go to the parser and the log text: how an inventory is cut or loses entries, and how
 * keys, tokens and line breaks are kept out of the log.
 */
using System.Text;
using Brix.Ads;
using Brix.Remote;
using Microsoft.AspNetCore.Http;

namespace ColoringBook.Tests.House;

/// <summary>What a hostile or broken server can answer, and that every request still ends in exactly one callback.</summary>
public sealed class HostileAnswerTests
{
    /// <summary>
    /// The cases each break one thing. In the too deep one the 100 nested arrays are properly
    /// closed, so the depth is its sole flaw.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "a member given twice", """{"code":200,"code":200,"message":"ok"}""" },
        { "a lone surrogate", """{"code":200,"message":"\ud800"}""" },
        { "a lone surrogate in a name", """{"code":200,"\udfff":1}""" },
        { "a code that is an object", """{"code":{"value":200}}""" },
        { "too deep", """{"code":200,"x":""" + new string('[', 100) + new string(']', 100) + "}" },
        { "not JSON", "<html>502</html>" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void Every_command_ends_in_one_failed_callback_on_a_bad_answer(string kind, string body)
    {
        // The geolocation path gets a sound answer and the other requests get the bad one, so a
        // failure can come from the command's own answer alone.
        using var server = new ScriptedServer(context => context.Request.Path.StartsWithSegments("/json")
            ? ScriptedServer.Text("""{"countryCode":"NZ","region":"AUK"}""")(context)
            : ScriptedServer.Text(body)(context));
        // No push token comes in this run, so the commands also have to finish without one.
        using var run = new HouseFixture(server.BaseAddress + "/api/v1", server.BaseAddress + "/json/", tokenNeverArrives: true);
        var heard = new Dictionary<string, List<bool>>();
        foreach (var cmd in new[] { ConstValue.Token, ConstValue.AdGet, ConstValue.AdCount, ConstValue.AdImpression, ConstValue.AdClick })
        {
            // The list is in place before the post, so that a callback made at once is counted
            // too.
            var calls = heard[cmd] = [];
            QuorAdsNetworking.PostData(cmd, (ok, _) => calls.Add(ok));
        }
        run.RunUntil(() => heard.Values.All(c => c.Count > 0));
        // One more second after the first callbacks, to catch a second call for the same command.
        run.StepSeconds(1);
        // The pattern fits a list of exactly one element that is false; two callbacks or a true
        // one fail, and the message lists what was heard.
        Assert.All(heard, h => Assert.True(h.Value is [false], $"{kind}: {h.Key} heard {string.Join(",", h.Value)}"));
        Assert.Equal("NZ", QuorAdsNetworking.Record!.country_code);
    }

    public static TheoryData<string, string> BadGeolocations => new()
    {
        { "a member given twice", """{"countryCode":"NZ","countryCode":"AU","region":"AUK"}""" },
        { "a lone surrogate", """{"countryCode":"\ud800","region":"AUK"}""" },
        { "a lone surrogate in a name", """{"\udfff":1,"countryCode":"NZ"}""" },
        { "a country that is a number", """{"countryCode":5,"region":"AUK"}""" },
        { "too deep", """{"countryCode":"NZ","x":""" + new string('[', 100) + new string(']', 100) + "}" },
        { "not JSON", "<html>502</html>" },
    };

    /// <summary>
    /// The roles are turned round: the lookup is spoiled and the command is answered well, so the
    /// post has to succeed without a place.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadGeolocations))]
    public void A_bad_geolocation_answer_builds_the_record_as_a_failed_lookup_does(string kind, string body)
    {
        using var server = new ScriptedServer(context => context.Request.Path.StartsWithSegments("/json")
            ? ScriptedServer.Text(body)(context)
            : ScriptedServer.Text("""{"code":200}""")(context));
        using var run = new HouseFixture(server.BaseAddress + "/api/v1", server.BaseAddress + "/json/", tokenNeverArrives: true);
        bool? ok = null;
        QuorAdsNetworking.PostData(ConstValue.Token, (got, _) => ok = got);
        run.RunUntil(() => ok != null);
        Assert.True(ok, kind);
        Assert.Equal("Unknow", QuorAdsNetworking.Record!.country_code);
        // Several of the bad answers hold a usable region, yet it is dropped with the rest: an
        // answer is taken whole or not at all.
        Assert.Equal("Unknow", QuorAdsNetworking.Record!.region_code);
    }

    /// <summary>
    /// The 302 carries settings that would parse, so it is the status that must rule it out. The
    /// two 200 answers fail on their content: a name given twice and a lone surrogate.
    /// </summary>
    [Theory]
    [InlineData(302, """{"code":200}""")]
    [InlineData(304, "")]
    [InlineData(200, """{"useBannerAd":true,"useBannerAd":false}""")]
    [InlineData(200, """{"bannerID_android":"\udc00"}""")]
    public void Remote_settings_take_only_a_whole_2xx_answer_and_say_so_once(int status, string body)
    {
        using var server = new ScriptedServer(async context =>
        {
            context.Response.StatusCode = status;
            if (status == 302) context.Response.Headers.Location = "https://elsewhere.example/settings.txt";
            if (body.Length > 0) await context.Response.WriteAsync(body);
        });
        // The asset has to be registered before the game starts, as it gives the manager the url
        // and timeout for this server.
        using var game = new GameTestHost(beforeStart: res => res.RegisterAsset(RemoteConfigManager.AssetName,
            () => new RemoteConfigManager { url = server.BaseAddress + "/GameConfigs/", timeoutSeconds = 5 }));
        var heard = new List<bool>();
        // Subscribed before Init, so that an early report is not missed.
        RemoteConfigManager.OnLoadDone += heard.Add;
        var host = new Engine.SceneObject("host").AddComponent<TestComponent>();
        RemoteConfigManager.Init(host, "com.example.game");
        game.RunUntil(() => heard.Count > 0);
        // Ten more frames would bring out a second report; the list must still hold a single
        // false.
        game.Host.Step(10);
        Assert.Equal([false], heard);
        Assert.Equal(RemoteState.LoadFail, RemoteConfigManager.State);
    }

    [Fact]
    public void An_inventory_of_600_ads_is_cut_to_50_with_one_line()
    {
        var ads = string.Join(",", Enumerable.Range(0, 600).Select(i =>
            $$"""{"id":{{i}},"icon":"http://127.0.0.1:1/i{{i}}.png","banner":"http://127.0.0.1:1/b.png","video_url":"http://127.0.0.1:1/v.mp4","title":"t","install_url":"https://x"}"""));
        // Two malformed entries follow the 600 good ones, yet one line is reported: entries past
        // the cut are not judged one by one. The ad_count of 3 does not agree with the data and
        // does not limit it.
        var read = AdGetData.Parse($$"""{"code":200,"ad_count":3,"data":[{{ads}}, 5, {"icon":7}]}""", out _)!;
        Assert.Equal(AdGetData.MaxAds, read.data.Length);
        Assert.Single(read.Skipped);
        Assert.Contains("only the first 50", read.Skipped[0]);
    }

    /// <summary>
    /// A sound entry follows the bad one, so the test also shows that reading goes on after an
    /// entry has been left out.
    /// </summary>
    [Theory]
    [InlineData("""{"icon":7}""", "its icon is not a string")]
    [InlineData("""{"id":"seven"}""", "its id is not a whole number")]
    [InlineData("3", "it is not an object")]
    public void An_inventory_entry_of_the_wrong_kind_is_left_out_with_its_reason(string entry, string reason)
    {
        var read = AdGetData.Parse($$"""{"code":200,"data":[{{entry}},{"title":"kept"}]}""", out _)!;
        Assert.Equal("kept", Assert.Single(read.data).title);
        Assert.Contains(reason, Assert.Single(read.Skipped));
    }

    [Fact]
    public void A_logged_answer_cannot_write_a_line_of_its_own_nor_show_a_secret()
    {
        var answer = "{\"code\":500,\"echo\":\"KEY-123456 token-abcdef\"}\r\n<color=green>Ads log [quor_ads]:</color> forged" + new string('x', 500);
        var line = AnswerText.ForLog(answer, "KEY-123456", "token-abcdef");
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.DoesNotContain("KEY-123456", line);
        Assert.DoesNotContain("token-abcdef", line);
        // The line break is still there to read, but written out as escape characters instead of
        // breaking the log line.
        Assert.Contains("\\r\\n", line);
        Assert.True(line.Length < AnswerText.LoggedChars + 40, line);
        // The number at the end is the length of the whole answer after masking, not of the
        // shortened text. Here the two secrets of 10 and 12 characters become three each, 16 fewer
        // in all.
        Assert.EndsWith($"({answer.Replace("KEY-123456", "***").Replace("token-abcdef", "***").Length} characters)", line);
    }

    [Fact]
    public void Answers_that_echo_the_key_and_the_push_token_are_logged_masked()
    {
        // The server's handler reads this variable when it answers, not when it is set up, so a
        // later assignment reaches the answers that follow.
        string? token = null;
        using var server = new ScriptedServer(async context =>
        {
            var echoed = context.Request.Query["access_token"].ToString();
            await ScriptedServer.Text($$"""{"code":200,"key":"{{echoed}}","token":"{{token}}"}""")(context);
        });
        using var run = new HouseFixture(server.BaseAddress + "/api/v1", server.BaseAddress + "/json/");
        token = run.PushToken;
        bool? ok = null;
        // Waits until the token has come, then stores it, so that the server echoes the real one
        // and the check at the end looks for it.
        run.RunUntil(() => run.PushToken.Length > 0);
        token = run.PushToken;
        QuorAdsNetworking.PostData(ConstValue.AdCount, (got, _) => ok = got);
        run.RunUntil(() => ok != null);
        // Looks through the log lines of the whole run, so a secret that slipped out in an earlier
        // request would be found as well.
        Assert.DoesNotContain(run.Game.Lines.Lines, l => l.Message.Contains(HouseServer.Key) || l.Message.Contains(token));
    }

    private sealed class TestComponent : Engine.Component { }
}
