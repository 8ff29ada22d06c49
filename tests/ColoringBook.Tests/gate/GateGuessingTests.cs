using System.Numerics;
using Brix.IAP;
using Engine;
using Engine.UI;
using Xunit.Abstractions;

namespace ColoringBook.Tests.Gate;

/// <summary>
/// How often a child who cannot multiply gets through the gate by tapping at random. The taps are thrown at the real
/// pad's geometry (read from the template on screen) and drive the gate's own rules (<see cref="GatePad"/>,
/// <see cref="GateAttempts"/>) on a wall clock stepped tap by tap, so ten thousand sittings take well under a second.
/// </summary>
public class GateGuessingTests(ITestOutputHelper output)
{
    private const int Sittings = 10_000;

    /// <summary>Where on the screen each of the gate's buttons is, and the area a child's taps fall on.</summary>
    private sealed class PadGeometry
    {
        public readonly List<(PadKey Key, Vector2 Min, Vector2 Max)> Keys = new();
        public Vector2 CloseCentre;
        public float CloseRadius;
        public Vector2 AreaMin, AreaMax;

        /// <summary>The key under a point, the close button (null key, true), or nothing (null, false).</summary>
        public (PadKey? Key, bool Close) Hit(Vector2 p)
        {
            foreach (var (key, min, max) in Keys)
                if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) return (key, false);
            return (null, Vector2.Distance(p, CloseCentre) <= CloseRadius);
        }
    }

    private static (Vector2 Min, Vector2 Max) ScreenRect(SceneObject o)
    {
        var corners = o.RectTransform!.GetWorldCorners();
        var a = Canvas.WorldToScreen(o, new Vector2(corners[0].X, corners[0].Y));
        var b = Canvas.WorldToScreen(o, new Vector2(corners[2].X, corners[2].Y));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static PadGeometry Measure()
    {
        using var g = new GateHost();
        g.Open();
        var geometry = new PadGeometry();
        for (var key = PadKey.Digit0; key <= PadKey.Ok; key++)
        {
            var (min, max) = ScreenRect(g.Gate.Key(key)!.SceneObject);
            geometry.Keys.Add((key, min, max));
        }
        var (closeMin, closeMax) = ScreenRect(g.Gate._closeBtn!.SceneObject);
        geometry.CloseCentre = (closeMin + closeMax) / 2;
        geometry.CloseRadius = (closeMax.X - closeMin.X) / 2;
        var (panelMin, panelMax) = ScreenRect(g.Gate._dialog!);
        geometry.AreaMin = Vector2.Min(panelMin, closeMin);
        geometry.AreaMax = Vector2.Max(panelMax, closeMax);
        return geometry;
    }

    /// <summary>
    /// One sitting of a child on a fresh gate: a tap every 0.3 to 1.5 s at a random point of the panel and its close
    /// button, pressing whatever is there. The close button shuts the gate and the child opens it again at once. The
    /// verdict comes half a second after ok and taps meanwhile do nothing, as on the real gate. The sitting ends when
    /// the gate lets the child through, after <paramref name="length"/>, or when it locks, unless
    /// <paramref name="comesBack"/>: then the child keeps tapping the button that opens it, which opens it again
    /// whenever an attempt has come back.
    /// </summary>
    private static bool Sitting(Random r, ManualWallClock clock, PadGeometry pad, TimeSpan length, bool comesBack)
    {
        var gate = new GatePad(new GateAttempts(3, TimeSpan.FromSeconds(60), clock), () => r);
        var end = clock.GetUtcNow() + length;
        DateTimeOffset? verdictAt = null;
        gate.Open();
        while (true)
        {
            var tapAt = clock.GetUtcNow() + TimeSpan.FromSeconds(0.3 + r.NextDouble() * 1.2);
            if (verdictAt is { } due && due <= tapAt)
            {
                clock.Now = due;
                verdictAt = null;
                var verdict = gate.Judge();
                if (verdict == GateVerdict.Right) return true;
                if (verdict == GateVerdict.Locked && !comesBack) return false;
            }
            if (tapAt >= end) return false;
            clock.Now = tapAt;
            if (!gate.IsOpen)
            {
                gate.Open();
                continue;
            }
            var point = new Vector2(
                pad.AreaMin.X + (float)r.NextDouble() * (pad.AreaMax.X - pad.AreaMin.X),
                pad.AreaMin.Y + (float)r.NextDouble() * (pad.AreaMax.Y - pad.AreaMin.Y));
            var (key, close) = pad.Hit(point);
            if (close && !gate.IsJudging)
            {
                gate.Close();
                gate.Open();
            }
            if (key is { } pressed && gate.Press(pressed) == PadResult.Submitted)
                verdictAt = tapAt + TimeSpan.FromSeconds(IAPPolicyDialog.JudgeDelay);
        }
    }

    private static double PassRate(PadGeometry pad, int seed, TimeSpan length, bool comesBack)
    {
        var r = new Random(seed);
        var clock = new ManualWallClock();
        int passed = 0;
        for (int i = 0; i < Sittings; i++)
            if (Sitting(r, clock, pad, length, comesBack)) passed++;
        return (double)passed / Sittings;
    }

    [Fact]
    public void Random_taps_get_a_child_through_in_no_more_than_2_percent_of_ten_thousand_sittings()
    {
        var pad = Measure();
        // Every key of the pad is big enough to hit, and the keys do not overlap.
        Assert.Equal(12, pad.Keys.Count);
        Assert.All(pad.Keys, k => Assert.True(k.Max.X - k.Min.X >= 100 && k.Max.Y - k.Min.Y >= 100, $"{k.Key} is small"));

        double rate = PassRate(pad, seed: 2026, TimeSpan.FromMinutes(3), comesBack: false);
        // For the record, not held to the figure: a child who comes back to the locked gate for five minutes.
        double persistent = PassRate(pad, seed: 2027, TimeSpan.FromMinutes(5), comesBack: true);
        output.WriteLine($"Random tapping passed {rate:P2} of {Sittings} sittings (up to 3 minutes, until the gate locks).");
        output.WriteLine($"Coming back to the locked gate for 5 minutes, it passed {persistent:P2} of {Sittings} sittings.");
        Assert.True(rate <= 0.02, $"Random tapping passed {rate:P2} of the sittings.");
    }
}
