using System.Globalization;
using Engine;

namespace Brix.IAP;

/// <summary>
/// The parental gate's wrong answers still allowed, and their return in wall-clock time: the first miss from a full
/// count starts the wait, and every <see cref="Every"/> after it one attempt comes back until the count is full again.
/// Later misses do not restart the wait. The count is worked out from the clock whenever it is asked for, so it needs
/// no timer and is right after a scene change or a restart alike, once <see cref="ReadFrom"/> has read it back.
/// <para>
/// A stored or remembered start later than now (the clock was put back) counts as now: a grown-up then waits at
/// most <see cref="Max"/> × <see cref="Every"/>, never for ever.
/// </para>
/// </summary>
public sealed class GateAttempts
{
    public const string CountKey = "parental_gate_attempts";
    public const string SinceKey = "parental_gate_recovery_since";

    private readonly TimeProvider clock;
    private int left;
    private DateTimeOffset since;

    public GateAttempts(int max, TimeSpan every, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(every, TimeSpan.Zero);
        Max = max;
        Every = every;
        this.clock = clock;
        left = max;
    }

    /// <summary>Attempts when the gate is fresh, and the ceiling of the count.</summary>
    public int Max { get; }

    /// <summary>Wall-clock time to win back one attempt.</summary>
    public TimeSpan Every { get; }

    /// <summary>
    /// Raised when the count or its wait changes for a reason other than time passing: a miss, a restore, a clock put back.
    /// </summary>
    public event Action? Changed;

    public int Left
    {
        get
        {
            if (Settle()) Changed?.Invoke();
            return left;
        }
    }

    /// <summary>True while attempts are missing and one is on its way back.</summary>
    public bool IsRecovering => Left < Max;

    /// <summary>Wall-clock time until the next attempt comes back; zero when the count is full.</summary>
    public TimeSpan UntilNext => IsRecovering ? since + Every - clock.GetUtcNow() : TimeSpan.Zero;

    /// <summary>Takes one attempt; the first miss from a full count starts the wait. Nothing happens with none left.</summary>
    public void Miss()
    {
        Settle();
        if (left == 0) return;
        if (left == Max) since = clock.GetUtcNow();
        left--;
        Changed?.Invoke();
    }

    /// <summary>Every attempt back at once (a right answer); the wait stops.</summary>
    public void Restore()
    {
        if (left == Max) return;
        left = Max;
        Changed?.Invoke();
    }

    /// <summary>
    /// Takes the count kept in <paramref name="prefs"/>. No count kept means a full one. A count that is not a number
    /// from 0 to <see cref="Max"/> gives a full count, and a wait whose start cannot be read starts now; each is one
    /// log line and is written back mended, so it is said once.
    /// </summary>
    public void ReadFrom(KeyValueStore prefs)
    {
        left = Max;
        if (!prefs.HasKey(CountKey)) return;
        int stored = prefs.GetInt(CountKey, -1);
        if (stored < 0 || stored > Max)
        {
            Log.Error($"The parental gate's kept attempt count is not a number from 0 to {Max}; the gate starts with every attempt.");
            WriteTo(prefs);
            return;
        }
        if (stored == Max) return;
        left = stored;
        if (!DateTimeOffset.TryParse(prefs.GetString(SinceKey), CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal, out since))
        {
            Log.Error("The parental gate's kept wait has no readable start; the wait for the next attempt starts now.");
            since = clock.GetUtcNow();
            WriteTo(prefs);
            return;
        }
        if (Settle()) WriteTo(prefs);
    }

    /// <summary>
    /// Keeps the count in <paramref name="prefs"/>: nothing for a full count, else the start of the wait (UTC, round-trip
    /// form) and then the count, so a write cut between the two leaves a state that reads back sanely.
    /// </summary>
    public void WriteTo(KeyValueStore prefs)
    {
        Settle();
        if (left == Max)
        {
            prefs.DeleteKey(CountKey);
            prefs.DeleteKey(SinceKey);
            return;
        }
        prefs.SetString(SinceKey, since.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        prefs.SetInt(CountKey, left);
    }

    /// <summary>
    /// Gives back the attempts whose wait is over, and takes a start later than now as now; true when it did the
    /// latter, which is worth keeping.
    /// </summary>
    private bool Settle()
    {
        if (left == Max) return false;
        var now = clock.GetUtcNow();
        if (since > now)
        {
            Log.Info("The clock is earlier than when the parental gate's wait began; the wait counts from now.");
            since = now;
            return true;
        }
        double back = Math.Floor((now - since) / Every);
        if (back < 1) return false;
        if (back >= Max - left) left = Max;
        else
        {
            left += (int)back;
            since += Every * back;
        }
        return false;
    }
}
