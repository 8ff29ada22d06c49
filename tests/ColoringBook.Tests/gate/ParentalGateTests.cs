using System.Text.RegularExpressions;
using Brix.Common;
using Brix.IAP;
using ColoringBook.Audio;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Gate;

/// <summary>
/// A headless engine with the gate's and the audio player's templates, two empty scenes and a wall clock of its
/// own; the gate is made in the first scene. Taps go through real hit testing. Given the data folder and the clock
/// of an earlier host, it is that game started again.
/// </summary>
internal sealed class GateHost : IDisposable
{
    public const string SceneA = "Gate scene A", SceneB = "Gate scene B";

    public GateHost(int seed = 7, string? dataDir = null, ManualWallClock? clock = null, Action<KeyValueStore>? prefs = null)
    {
        Host = new HeadlessHost(dataDir, contentRoot: AppContext.BaseDirectory, log: Lines);
        var res = Host.Runtime.Resources;
        res.RegisterTemplate(IAPPolicyDialog.TemplateName, ParentalGateTemplate.Build);
        res.RegisterTemplate(AudioPlayer.TemplateName, AudioPlayerTemplate.Build);
        Host.Runtime.Scenes.Register(SceneA, _ => new SceneObject("scene A"));
        Host.Runtime.Scenes.Register(SceneB, _ => new SceneObject("scene B"));
        Host.Runtime.Scenes.LoadSceneImmediately(SceneA);
        Clock = clock ?? new ManualWallClock();
        IAPPolicyDialog.WallClock = Clock;
        RandomMaster.Generator = new Random(seed);
        prefs?.Invoke(Host.Runtime.App.Prefs);
        // The spoken prompt plays only once decoded; waiting here makes "it was heard" exact.
        SoundLibrary.WhenDecoded.Wait();
        Gate = IAPPolicyDialog.Instance;
        Host.Step();
        // Hit testing of the round close button reads its art, so the art is made before the first tap.
        Texture.WaitForDeferred();
    }

    public HeadlessHost Host { get; }
    public ManualWallClock Clock { get; }
    public MemoryLogSink Lines { get; } = new();
    public IAPPolicyDialog Gate { get; private set; }
    public int Runs { get; private set; }
    public void CountRun() => Runs++;

    public string Question => Gate._calculationText!.text;
    public string Answer => Gate._answerText!.text;
    public string? Notice => Gate._noticeText!.Showing;
    public IEnumerable<string> Errors => Lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>The clips playing now, by name.</summary>
    public IEnumerable<string?> Playing => AudioPlayer.Instance.listCurrentSound.Where(a => a.Source.IsPlaying).Select(a => a.NameClip);

    /// <summary>Opens the gate for an action that counts its runs, and lets the pop finish.</summary>
    public void Open()
    {
        Gate.OpenDialog(CountRun);
        Host.StepSeconds(0.3);
    }

    public void Type(string digits) => GateTyping.Type(Host, Gate, digits);
    public void Press(PadKey key) => GateTyping.Tap(Host, Gate, key);
    public void TapClose() => Host.Tap(Gate._closeBtn!.SceneObject);

    /// <summary>Types a wrong number and waits out the judging.</summary>
    public void Miss() => GateTyping.Answer(Host, Gate, right: false);

    /// <summary>Loads the other scene, which takes the gate with it, and makes the new scene's gate.</summary>
    public void ChangeScene()
    {
        Host.Runtime.Scenes.LoadSceneImmediately(Host.Runtime.Scenes.ActiveScene.Name == SceneA ? SceneB : SceneA);
        Host.Step();
        Assert.False(Gate.IsAlive);
        Gate = IAPPolicyDialog.Instance;
        Host.Step();
        Texture.WaitForDeferred();
    }

    public void Dispose() => Host.Dispose();
}

public class ParentalGateTests
{
    [Fact]
    public void Every_question_has_two_factors_from_3_to_9_an_empty_entry_and_an_ok_key_that_waits_for_a_number()
    {
        using var g = new GateHost();
        var factors = new HashSet<int>();
        for (int round = 0; round < 200; round++)
        {
            g.Gate.OpenDialog(null);
            var m = Regex.Match(g.Question, @"^(\d) x (\d) =$");
            Assert.True(m.Success, $"Question reads '{g.Question}'.");
            int a = int.Parse(m.Groups[1].Value), b = int.Parse(m.Groups[2].Value);
            Assert.InRange(a, 3, 9);
            Assert.InRange(b, 3, 9);
            Assert.Equal(a * b, g.Gate.Product);
            factors.Add(a);
            factors.Add(b);
            Assert.Equal("", g.Answer);
            Assert.False(g.Gate.Key(PadKey.Ok)!.Interactable);
            g.TapClose();
        }
        Assert.Equal(Enumerable.Range(3, 7), factors.Order());
    }

    [Fact]
    public void A_grown_up_s_right_answer_passes_at_once_and_the_opening_says_ask_a_grown_up()
    {
        using var g = new GateHost();
        g.Open();
        Assert.Contains("askGrownUp", g.Playing);
        g.Type(g.Gate.Product.ToString());
        Assert.Equal(g.Gate.Product.ToString(), g.Answer);
        Assert.True(g.Gate.Key(PadKey.Ok)!.Interactable);
        g.Press(PadKey.Ok);
        Assert.Equal(0, g.Runs);
        g.Host.StepSeconds(IAPPolicyDialog.JudgeDelay);

        Assert.Equal(1, g.Runs);
        Assert.False(g.Gate.IsOpen);
        Assert.False(g.Gate._blockArea!.ActiveSelf);
        Assert.Equal(3, g.Gate.CurrentRetry);
        Assert.Null(g.Notice);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_right_answer_after_two_misses_runs_the_action_once_and_restores_every_attempt_for_good()
    {
        using var g = new GateHost();
        g.Open();
        g.Miss();
        Assert.Equal(NoticeText._incorrectAnswerSt, g.Notice);
        Assert.True(g.Gate.IsOpen);
        Assert.Equal("", g.Answer);
        g.Miss();
        Assert.Equal(1, g.Gate.CurrentRetry);
        Assert.True(g.Gate.IsRecovering);

        GateTyping.Answer(g.Host, g.Gate);
        Assert.Equal(1, g.Runs);
        Assert.Equal(3, g.Gate.CurrentRetry);
        Assert.False(g.Gate.IsRecovering);
        // The cancelled wait gives nothing back later, and a restart finds a full count.
        g.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(3, g.Gate.CurrentRetry);
        Assert.False(g.Host.Runtime.App.Prefs.HasKey(GateAttempts.CountKey));
        Assert.Equal(1, g.Runs);
    }

    /// <summary>Keys typed on a fresh entry, and what the entry shows after each; "&lt;" is delete.</summary>
    [Theory]
    [InlineData("56", "5 56")]
    [InlineData("0", "-")]
    [InlineData("07", "- 7")]
    [InlineData("70", "7 70")]
    [InlineData("567", "5 56 -")]
    [InlineData("5678", "5 56 - 8")]
    [InlineData("5<6", "5 - 6")]
    [InlineData("<<5", "- - 5")]
    [InlineData("56<<<", "5 56 5 - -")]
    public void The_pad_keeps_at_most_two_digits_and_no_leading_zero_and_a_third_digit_starts_the_entry_again(string keys, string shown)
    {
        var entry = new DigitEntry();
        var seen = new List<string>();
        foreach (var k in keys)
        {
            string before = entry.Text;
            var result = k == '<' ? entry.Delete() : entry.Type(k - '0');
            // Whatever is refused leaves the entry as it was; only a digit into a full entry empties it.
            if (result == PadResult.Refused) Assert.Equal(before, entry.Text);
            if (result == PadResult.Cleared) Assert.Equal(DigitEntry.MaxDigits, before.Length);
            seen.Add(entry.IsEmpty ? "-" : entry.Text);
        }
        Assert.Equal(shown, string.Join(' ', seen));
    }

    [Fact]
    public void Twenty_digits_hammered_never_make_more_than_two_spend_nothing_and_leave_the_pad_working()
    {
        using var g = new GateHost();
        g.Open();
        var taps = new Random(20);
        for (int i = 0; i < 20; i++)
        {
            g.Press((PadKey)taps.Next(10));
            Assert.True(g.Answer.Length <= DigitEntry.MaxDigits, $"The entry reads '{g.Answer}' after {i + 1} digits.");
            Assert.DoesNotMatch("^0", g.Answer);
        }
        Assert.True(g.Gate.IsOpen);
        Assert.False(g.Gate.IsJudging);
        Assert.Equal(3, g.Gate.CurrentRetry);
        // Ok with nothing typed is refused too, without spending an attempt.
        g.Press(PadKey.Delete);
        g.Press(PadKey.Delete);
        g.Press(PadKey.Ok);
        Assert.False(g.Gate.IsJudging);
        Assert.Equal(3, g.Gate.CurrentRetry);
        GateTyping.Answer(g.Host, g.Gate);
        Assert.Equal(1, g.Runs);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Three_misses_lock_the_gate_and_opening_it_then_only_says_to_try_later_and_speaks()
    {
        using var g = new GateHost();
        g.Open();
        for (int i = 0; i < 3; i++) g.Miss();
        Assert.Equal(0, g.Gate.CurrentRetry);
        Assert.False(g.Gate.IsOpen);
        Assert.False(g.Gate._blockArea!.ActiveSelf);
        Assert.Equal(NoticeText._tryLaterSt, g.Notice);

        g.Host.StepSeconds(30);
        g.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Null(g.Notice);
        g.Gate.OpenDialog(() => throw new InvalidOperationException("A locked gate ran its action."));
        Assert.False(g.Gate.IsOpen);
        g.Host.Step();
        Assert.Equal(NoticeText._tryLaterSt, g.Notice);
        Assert.Contains("askGrownUp", g.Playing);
        // The notice fades in, stays two seconds and fades out.
        g.Host.StepSeconds(NoticeText.ShowTime + NoticeText._animTime + 0.05);
        Assert.Null(g.Notice);
        Assert.Equal(0, g.Runs);
    }

    [Fact]
    public void Over_a_screen_that_stops_the_game_s_clock_the_verdict_and_the_notices_still_come_and_go()
    {
        using var g = new GateHost();
        Time.timeScale = 0;
        g.Open();
        g.Miss();
        g.Host.StepSeconds(NoticeText._animTime + 0.05);
        Assert.Equal(NoticeText._incorrectAnswerSt, g.Notice);
        Assert.Equal(1f, g.Gate._noticeText!._text!.color.a, 3);
        g.Host.StepSeconds(NoticeText.ShowTime + NoticeText._animTime + 0.05);
        Assert.Null(g.Notice);
    }

    [Fact]
    public void Attempts_come_back_one_a_minute_of_wall_time_counted_from_the_first_miss_whatever_the_game_s_clock_does()
    {
        using var g = new GateHost();
        g.Open();
        g.Miss();
        var firstMiss = g.Clock.GetUtcNow();
        g.Clock.Advance(TimeSpan.FromSeconds(20));
        g.Miss();
        g.Miss();
        Assert.Equal(0, g.Gate.CurrentRetry);
        // Frames and game time do not bring attempts back; only the wall clock does.
        g.Host.Clock.TimeScale = 0;
        g.Host.FrameStep = 0.5;
        g.Host.StepSeconds(300);
        Assert.Equal(0, g.Gate.CurrentRetry);
        foreach (var (at, expected) in new[] { (60, 1), (120, 2), (180, 3) })
        {
            g.Clock.Now = firstMiss + TimeSpan.FromSeconds(at - 0.1);
            Assert.Equal(expected - 1, g.Gate.CurrentRetry);
            Assert.Equal(0.1, g.Gate.NextAttemptIn.TotalSeconds, 6);
            g.Clock.Advance(TimeSpan.FromSeconds(0.2));
            Assert.Equal(expected, g.Gate.CurrentRetry);
        }
        Assert.False(g.Gate.IsRecovering);
        g.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(3, g.Gate.CurrentRetry);
    }

    [Fact]
    public void The_lock_out_outlives_a_scene_change_and_a_restart_and_its_attempts_come_back_with_wall_time()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "cb-gate-" + Guid.NewGuid().ToString("N"));
        try
        {
            ManualWallClock clock;
            using (var g = new GateHost(dataDir: dataDir))
            {
                clock = g.Clock;
                g.Open();
                for (int i = 0; i < 3; i++) g.Miss();
                Assert.Equal(0, g.Gate.CurrentRetry);

                g.ChangeScene();
                Assert.Equal(0, g.Gate.CurrentRetry);
                g.Gate.OpenDialog(g.CountRun);
                Assert.False(g.Gate.IsOpen);
                clock.Advance(TimeSpan.FromSeconds(61));
                Assert.Equal(1, g.Gate.CurrentRetry);
            }
            // Two minutes pass while the game is closed: the attempts that came back meanwhile are there at start.
            clock.Advance(TimeSpan.FromMinutes(1));
            using (var g = new GateHost(dataDir: dataDir, clock: clock))
            {
                Assert.Equal(2, g.Gate.CurrentRetry);
                Assert.True(g.Gate.IsRecovering);
                g.Open();
                Assert.True(g.Gate.IsOpen);
                clock.Advance(TimeSpan.FromMinutes(1));
                Assert.Equal(3, g.Gate.CurrentRetry);
                Assert.Empty(g.Errors);
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_clock_put_back_never_locks_a_grown_up_out_for_longer_than_the_full_wait()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "cb-gate-" + Guid.NewGuid().ToString("N"));
        try
        {
            ManualWallClock clock;
            using (var g = new GateHost(dataDir: dataDir))
            {
                clock = g.Clock;
                g.Open();
                for (int i = 0; i < 3; i++) g.Miss();
            }
            // A year back: the kept start of the wait now lies in the future.
            clock.Now -= TimeSpan.FromDays(365);
            using (var g = new GateHost(dataDir: dataDir, clock: clock))
            {
                Assert.Equal(0, g.Gate.CurrentRetry);
                Assert.Single(g.Lines.Lines, l => l.Message.Contains("clock is earlier"));
                clock.Advance(TimeSpan.FromMinutes(3));
                Assert.Equal(3, g.Gate.CurrentRetry);
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>What the prefs hold before the game starts, and the attempts the gate then has.</summary>
    public static TheoryData<string, object?, string?, int, bool> KeptValues => new()
    {
        // label, kept count, kept start (minutes before now, or text), attempts at start, one error line
        { "nothing kept", null, null, 3, false },
        { "two left, 30 s ago", 2, "0.5", 2, false },
        { "two left, long ago", 2, "600", 3, false },
        { "count too high", 7, "0.5", 3, true },
        { "count negative", -1, "0.5", 3, true },
        { "count is text", "three", "0.5", 3, true },
        { "start unreadable", 1, "last Tuesday", 1, true },
        { "start missing", 0, null, 0, true },
    };

    [Theory]
    [MemberData(nameof(KeptValues))]
    public void Kept_values_that_make_no_sense_fall_back_with_one_log_line_and_are_mended(string label, object? count, string? start,
        int expected, bool logged)
    {
        var now = ManualWallClock.Start;
        using var g = new GateHost(clock: new ManualWallClock(now), prefs: p =>
        {
            if (count is int n) p.SetInt(GateAttempts.CountKey, n);
            if (count is string s) p.SetString(GateAttempts.CountKey, s);
            if (start == null) return;
            p.SetString(GateAttempts.SinceKey, double.TryParse(start, System.Globalization.CultureInfo.InvariantCulture, out var minutes)
                ? (now - TimeSpan.FromMinutes(minutes)).ToString("O") : start);
        });
        Assert.True(g.Gate.CurrentRetry == expected, $"{label}: {g.Gate.CurrentRetry} attempts at start");
        Assert.Equal(logged ? 1 : 0, g.Errors.Count());
        // A mended value is said once: the next start reads it cleanly.
        using var again = new GateHost(dataDir: g.Host.Runtime.App.DataPath, clock: g.Clock);
        Assert.Equal(expected, again.Gate.CurrentRetry);
        Assert.Empty(again.Errors);
        // A wait that starts now at the latest ends within the full wait.
        g.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(3, again.Gate.CurrentRetry);
    }

    [Fact]
    public void Taps_on_the_keys_or_the_close_button_while_an_answer_is_judged_are_ignored()
    {
        using var g = new GateHost();
        g.Open();
        string wrong = (g.Gate.Product + 1).ToString();
        g.Type(wrong);
        g.Press(PadKey.Ok);
        Assert.True(g.Gate.IsJudging);
        g.Press(PadKey.Delete);
        g.Press(PadKey.Digit1);
        g.TapClose();
        Assert.Equal(wrong, g.Answer);
        Assert.True(g.Gate.IsOpen);
        g.Host.StepSeconds(IAPPolicyDialog.JudgeDelay);
        Assert.False(g.Gate.IsJudging);
        Assert.True(g.Gate.IsOpen);
        Assert.Equal(2, g.Gate.CurrentRetry);
        Assert.Equal(0, g.Runs);
    }

    [Fact]
    public void The_close_button_shuts_the_gate_without_running_the_action_or_spending_an_attempt()
    {
        using var g = new GateHost();
        g.Open();
        g.Type("4");
        g.TapClose();
        Assert.False(g.Gate.IsOpen);
        Assert.False(g.Gate._blockArea!.ActiveSelf);
        g.Host.StepSeconds(5);
        Assert.Equal(0, g.Runs);
        Assert.Equal(3, g.Gate.CurrentRetry);
        // Opened again, the gate starts with nothing typed, guards the new action and runs it once.
        g.Open();
        Assert.Equal("", g.Answer);
        GateTyping.Answer(g.Host, g.Gate);
        Assert.Equal(1, g.Runs);
    }

    [Fact]
    public void Opened_twice_at_once_the_gate_keeps_its_question_what_was_typed_and_the_first_action_and_says_so_once()
    {
        using var g = new GateHost();
        int second = 0;
        g.Gate.OpenDialog(g.CountRun);
        g.Gate.OpenDialog(() => second++);
        Assert.Single(g.Lines.Lines, l => l.Message.Contains("already open"));
        g.Host.StepSeconds(0.3);
        string question = g.Question;
        g.Type(g.Gate.Product.ToString()[..1]);
        g.Gate.OpenDialog(() => second++);
        Assert.Equal(2, g.Lines.Lines.Count(l => l.Message.Contains("already open")));
        Assert.Equal(question, g.Question);
        Assert.Equal(g.Gate.Product.ToString()[..1], g.Answer);
        g.Type(g.Gate.Product.ToString()[1..]);
        g.Press(PadKey.Ok);
        g.Host.StepSeconds(IAPPolicyDialog.JudgeDelay);
        Assert.Equal(1, g.Runs);
        Assert.Equal(0, second);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_gate_made_after_the_old_one_is_gone_draws_above_the_game()
    {
        using var g = new GateHost();
        SceneObject.Destroy(g.Gate.SceneObject);
        g.Host.Step();
        var fresh = IAPPolicyDialog.Instance;
        Assert.NotSame(g.Gate, fresh);
        Assert.False(fresh.IsOpen);
        var canvas = fresh.GetComponent<Canvas>()!;
        Assert.Equal(ParentalGateTemplate.Order, canvas.sortingOrder);
        Assert.True(canvas.sortingOrder > DialogTemplates.CanvasOrder);
        Assert.Empty(g.Errors);
    }
}
