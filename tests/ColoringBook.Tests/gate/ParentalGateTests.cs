/*
 * Drives the multiplication gate in a headless engine through simulated taps and checks its
 * questions, attempt count, judging delay, lock, recovery and notices. GateHost builds the engine
 * and the gate, and its helpers tap the buttons and read the gate's own widgets, so the tests see
 * what a player would see. A test opens the gate, picks a button by index, then steps the host's
 * clock to let the judging, a notice or the countdown pass. The random generator and the gate's
 * instance are static, so a new GateHost replaces state shared by the whole process.
 */
using System.Text.RegularExpressions;
using Brix.Common;
using Brix.IAP;
using ColoringBook.Authoring;
using Engine;
using Engine.UI;

namespace ColoringBook.Tests.Gate;

/// <summary>A headless engine with the gate's template and the gate made in its scene; taps go through real hit testing.</summary>
internal sealed class GateHost : IDisposable
{
    /// <summary>
    /// The order counts: the template is registered and the generator seeded before Instance is
    /// read, because reading it makes the gate. A fixed seed keeps the drawn questions the same
    /// from run to run.
    /// </summary>
    public GateHost(int seed = 7)
    {
        // Lines can be passed here although it is declared further down, since property
        // initializers run before the constructor body.
        Host = new HeadlessHost(contentRoot: AppContext.BaseDirectory, log: Lines);
        Host.Runtime.Resources.RegisterTemplate(IAPPolicyDialog.TemplateName, ParentalGateTemplate.Build);
        RandomMaster.Generator = new Random(seed);
        Gate = IAPPolicyDialog.Instance;
        Host.Step();
        // Hit testing of the round buttons reads their art, so the art is made before the first tap.
        Texture.WaitForDeferred();
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink Lines { get; } = new();
    public IAPPolicyDialog Gate { get; }
    public int Runs { get; private set; }
    public void CountRun() => Runs++;

    public Transform Options => Gate._options!;
    public string Question => Gate._calculationText!.text;
    public string Answer => Gate._answerText!.text;
    /// <summary>
    /// Null when no notice is on the screen.
    /// </summary>
    public string? Notice => Gate._noticeText!.Showing;
    public string Label(int i) => Options.GetChild(i).GetChild(0).SceneObject.GetComponent<Text>()!.text;
    /// <summary>
    /// Index of a button with a wrong answer: the one after the right button, wrapping to 0 after
    /// the last. With four buttons and the right one at 3 it gives (3 + 1) % 4 = 0. It is worked
    /// out at each read, so it follows the question now on show.
    /// </summary>
    public int Wrong => (Gate.CurrentCorrectAnswer + 1) % Options.ChildCount;

    /// <summary>Opens the gate for an action that counts its runs, and lets the pop finish.</summary>
    public void Open()
    {
        Gate.OpenDialog(CountRun);
        Host.StepSeconds(0.3);
    }

    public void TapOption(int i) => Host.Tap(Options.GetChild(i).SceneObject);
    public void TapClose() => Host.Tap(Gate._closeBtn!.SceneObject);

    /// <summary>Picks an answer and waits out the judging.</summary>
    public void Pick(int i)
    {
        TapOption(i);
        // Once this returns, the verdict has been carried out, and CurrentRetry, IsOpen and Notice
        // can be read straight away.
        Host.StepSeconds(IAPPolicyDialog.JudgeDelay);
    }

    public void Dispose() => Host.Dispose();
}

public class ParentalGateTests
{
    /// <summary>
    /// Draws 200 questions, checks each by itself, and collects factors and button places to check
    /// their spread at the end.
    /// </summary>
    [Fact]
    public void Every_question_has_two_small_factors_one_product_and_distinct_near_misses()
    {
        using var g = new GateHost();
        var factors = new HashSet<int>();
        var places = new HashSet<int>();
        for (int round = 0; round < 200; round++)
        {
            // Opening an already open gate draws a new question, so the loop needs no closing in
            // between. The null action is fine here because nothing is picked.
            g.Gate.OpenDialog(null);
            var m = Regex.Match(g.Question, @"^(\d) x (\d) =$");
            Assert.True(m.Success, $"Question reads '{g.Question}'.");
            int a = int.Parse(m.Groups[1].Value), b = int.Parse(m.Groups[2].Value), p = a * b;
            Assert.InRange(a, 3, 9);
            Assert.InRange(b, 3, 9);
            factors.Add(a);
            factors.Add(b);
            Assert.Equal("", g.Answer);
            var labels = Enumerable.Range(0, g.Options.ChildCount).Select(i => int.Parse(g.Label(i))).ToList();
            Assert.Equal(p, labels[g.Gate.CurrentCorrectAnswer]);
            places.Add(g.Gate.CurrentCorrectAnswer);
            // Filters by place, not by value, so a second button showing the product would stay in
            // the list and fail the NotEqual below.
            var wrong = labels.Where((_, i) => i != g.Gate.CurrentCorrectAnswer).ToList();
            Assert.Equal(wrong.Count, wrong.Distinct().Count());
            // Both ends are included: for 3 x 4 = 12 a wrong label may be 7 to 16. The smallest
            // product, 9, gives 4 to 13, so labels stay positive.
            Assert.All(wrong, v => { Assert.NotEqual(p, v); Assert.InRange(v, p - 5, p + 4); });
        }
        // The second argument is a count: Range(3, 7) is 3 to 9. Equality means that each factor
        // came up at least once and none fell outside.
        Assert.Equal(Enumerable.Range(3, 7), factors.Order());
        Assert.Equal(Enumerable.Range(0, ParentalGateTemplate.AnswerCount), places.Order());
    }

    /// <summary>
    /// Two misses bring the three attempts down to one and start the recovery countdown; the right
    /// answer then has to fill the count and cancel that countdown.
    /// </summary>
    [Fact]
    public void A_right_answer_after_two_misses_runs_the_action_once_and_restores_every_attempt()
    {
        using var g = new GateHost();
        g.Open();
        g.Pick(g.Wrong);
        Assert.Equal(NoticeText._incorrectAnswerSt, g.Notice);
        Assert.True(g.Gate.IsOpen);
        g.Pick(g.Wrong);
        Assert.Equal(1, g.Gate.CurrentRetry);
        Assert.True(g.Gate.IsRecovering);

        // Taps without waiting, unlike Pick, to see the moment between tap and verdict: the label
        // is already shown as the answer, but the action has not run.
        g.TapOption(g.Gate.CurrentCorrectAnswer);
        Assert.Equal(g.Label(g.Gate.CurrentCorrectAnswer), g.Answer);
        Assert.Equal(0, g.Runs);
        g.Host.StepSeconds(IAPPolicyDialog.JudgeDelay);

        Assert.Equal(1, g.Runs);
        Assert.False(g.Gate.IsOpen);
        Assert.False(g.Gate._blockArea!.ActiveSelf);
        Assert.Equal(3, g.Gate.CurrentRetry);
        Assert.False(g.Gate.IsRecovering);
        // The cancelled countdown gives nothing back later, and the action is not run again.
        g.Host.FrameStep = 0.25;
        // 200 s is longer than three recoveries of a minute, so a countdown still alive would have
        // pushed the count past 3. At 0.25 s a frame this takes 800 steps.
        g.Host.StepSeconds(200);
        Assert.Equal(3, g.Gate.CurrentRetry);
        Assert.Equal(1, g.Runs);
    }

    [Fact]
    public void Three_misses_lock_the_gate_and_opening_it_then_only_says_to_try_later()
    {
        using var g = new GateHost();
        g.Open();
        // The third miss closes the gate and its blocking area without a tap on the close button.
        for (int i = 0; i < 3; i++) g.Pick(g.Wrong);
        Assert.Equal(0, g.Gate.CurrentRetry);
        Assert.False(g.Gate.IsOpen);
        Assert.False(g.Gate._blockArea!.ActiveSelf);
        Assert.Equal(NoticeText._tryLaterSt, g.Notice);

        // Long enough for the first notice to fade, yet short of the minute that would give an
        // attempt back, so the gate is still locked below.
        g.Host.StepSeconds(30);
        Assert.Null(g.Notice);
        // This action throws if it is run, while the action from Open would show up in Runs.
        g.Gate.OpenDialog(() => throw new InvalidOperationException("A locked gate ran its action."));
        Assert.False(g.Gate.IsOpen);
        g.Host.Step();
        Assert.Equal(NoticeText._tryLaterSt, g.Notice);
        // The notice fades in, stays two seconds and fades out.
        g.Host.StepSeconds(NoticeText.ShowTime + NoticeText._animTime + 0.05);
        Assert.Null(g.Notice);
        Assert.Equal(0, g.Runs);
    }

    /// <summary>
    /// The time scale is set to 0 before the gate opens, so the judging and the notice's fades have
    /// to pass on unscaled time to get through this test.
    /// </summary>
    [Fact]
    public void Over_a_screen_that_stops_the_game_s_clock_the_notices_still_show_and_go()
    {
        using var g = new GateHost();
        Time.timeScale = 0;
        g.Open();
        g.Pick(g.Wrong);
        g.Host.StepSeconds(NoticeText._animTime + 0.05);
        Assert.Equal(NoticeText._incorrectAnswerSt, g.Notice);
        // Full opacity, to three decimals: the fade-in has finished, not merely begun.
        Assert.Equal(1f, g.Gate._noticeText!._text!.color.a, 3);
        g.Host.StepSeconds(NoticeText.ShowTime + NoticeText._animTime + 0.05);
        Assert.Null(g.Notice);
    }

    [Fact]
    public void Attempts_come_back_one_a_minute_of_real_time_counted_from_the_first_miss()
    {
        using var g = new GateHost();
        g.Open();
        g.Pick(g.Wrong);
        // Read right after the first verdict, which is where the countdown starts; the two later
        // misses must not move it.
        double firstMiss = g.Host.Clock.RealTime;
        g.Pick(g.Wrong);
        g.Pick(g.Wrong);
        Assert.Equal(0, g.Gate.CurrentRetry);
        // Recovery runs on real time: stopped game time does not hold it back.
        g.Host.Clock.TimeScale = 0;
        g.Host.FrameStep = 0.05;
        foreach (var (at, expected) in new[] { (60.0, 1), (120.0, 2), (180.0, 3) })
        {
            // Steps to 0.1 s before the attempt is due, measured from the present clock so that
            // frame rounding does not add up over the rounds. For the first one the count is still
            // 0 at 59.9 s and is 1 at 60.1 s.
            g.Host.StepSeconds(firstMiss + at - 0.1 - g.Host.Clock.RealTime);
            Assert.Equal(expected - 1, g.Gate.CurrentRetry);
            g.Host.StepSeconds(0.2);
            Assert.Equal(expected, g.Gate.CurrentRetry);
        }
        Assert.False(g.Gate.IsRecovering);
        // Two more minutes add nothing: the count stops at 3.
        g.Host.StepSeconds(120);
        Assert.Equal(3, g.Gate.CurrentRetry);
    }

    [Fact]
    public void After_one_miss_the_count_is_full_a_minute_later_and_later_misses_do_not_restart_the_countdown()
    {
        using var g = new GateHost();
        g.Open();
        g.Pick(g.Wrong);
        double firstMiss = g.Host.Clock.RealTime;
        g.Host.StepSeconds(20);
        g.Pick(g.Wrong);
        Assert.Equal(1, g.Gate.CurrentRetry);
        g.Host.FrameStep = 0.05;
        // The second miss came more than 20 s after the first. Had it restarted the countdown, the
        // count would still be 1 at 60.1 s instead of 2.
        g.Host.StepSeconds(firstMiss + 60.1 - g.Host.Clock.RealTime);
        Assert.Equal(2, g.Gate.CurrentRetry);
        g.Host.StepSeconds(60);
        Assert.Equal(3, g.Gate.CurrentRetry);
        Assert.False(g.Gate.IsRecovering);
    }

    [Fact]
    public void Taps_on_the_answers_or_the_close_button_while_an_answer_is_judged_are_ignored()
    {
        using var g = new GateHost();
        g.Open();
        // Both places are noted before the first tap, so the later taps aim at the question that
        // was on show then.
        int wrong = g.Wrong, right = g.Gate.CurrentCorrectAnswer;
        string picked = g.Label(wrong);
        g.TapOption(wrong);
        Assert.True(g.Gate.IsJudging);
        g.TapOption(right);
        g.TapClose();
        // Had the second tap counted, the answer would now show the right label; had the close
        // button worked, the gate would be shut.
        Assert.Equal(picked, g.Answer);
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
        g.TapClose();
        Assert.False(g.Gate.IsOpen);
        Assert.False(g.Gate._blockArea!.ActiveSelf);
        // Gives a delayed run of the action time to show itself before the count is checked.
        g.Host.StepSeconds(5);
        Assert.Equal(0, g.Runs);
        Assert.Equal(3, g.Gate.CurrentRetry);
        // Opened again, the gate guards the new action and runs it once.
        g.Open();
        g.Pick(g.Gate.CurrentCorrectAnswer);
        Assert.Equal(1, g.Runs);
    }

    [Fact]
    public void A_gate_made_after_the_old_one_is_gone_starts_with_every_attempt_and_draws_above_the_game()
    {
        using var g = new GateHost();
        g.Open();
        // Locks the old gate first, so the 3 attempts found below cannot be left over from it.
        for (int i = 0; i < 3; i++) g.Pick(g.Wrong);
        SceneObject.Destroy(g.Gate.SceneObject);
        // A frame for the destruction to take effect before Instance is asked for a gate again.
        g.Host.Step();
        var fresh = IAPPolicyDialog.Instance;
        Assert.NotSame(g.Gate, fresh);
        Assert.Equal(3, fresh.CurrentRetry);
        Assert.False(fresh.IsOpen);
        var canvas = fresh.GetComponent<Canvas>()!;
        Assert.Equal(ParentalGateTemplate.Order, canvas.sortingOrder);
        Assert.True(canvas.sortingOrder > DialogTemplates.CanvasOrder);
        Assert.DoesNotContain(g.Lines.Lines, l => l.Level == LogLevel.Error);
    }
}

public class ParentalGateReopenTests
{
    [Fact]
    public void A_pick_is_judged_against_the_question_it_answered_when_the_gate_is_opened_again_meanwhile()
    {
        using var g = new GateHost();
        g.Open();
        int right = g.Gate.CurrentCorrectAnswer;
        g.TapOption(right);
        // Opened again during the judging, the gate draws a new question whose product sits on another button.
        for (int i = 0; i < 50 && g.Gate.CurrentCorrectAnswer == right; i++) g.Gate.OpenDialog(g.CountRun);
        // The loop above gives up after 50 draws; this proves that the product really moved,
        // without which the test would show nothing.
        Assert.NotEqual(right, g.Gate.CurrentCorrectAnswer);
        g.Host.StepSeconds(IAPPolicyDialog.JudgeDelay);
        // The tapped button is wrong for the new question, so a run here means the verdict was
        // held against the question on show at the tap.
        Assert.Equal(1, g.Runs);
        Assert.False(g.Gate.IsOpen);
        Assert.Equal(3, g.Gate.CurrentRetry);
    }
}
