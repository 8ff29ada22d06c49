/*
 * Resamples one clip's PCM to the mixer's rate and adds it into a shared buffer. Play and Resume
 * register the voice with the mixer, while Pause and Stop take it out. Registered voices move on
 * through Render, which produces sound, or Skip, which only moves the cursor; both let Wrap decide
 * between looping and ending. All mutable state is guarded by the mixer's Gate, which Render,
 * Skip, Wrap and Halt expect to be held already.
 */
namespace Engine;

/// <summary>A voice of an <see cref="VoiceMixer"/>: a read position into its clip plus play state.</summary>
internal sealed class MixerVoice : IAudioVoice
{
    private enum State { Stopped, Playing, Paused }

    private readonly VoiceMixer mixer;
    private State state;
    /// <summary>
    /// Counted in the clip's own samples, not output samples, and fractional because the two rates
    /// may differ.
    /// </summary>
    private double cursor;
    private bool loop;
    private float volume = 1f;

    public MixerVoice(VoiceMixer mixer, AudioClip clip)
    {
        this.mixer = mixer;
        Clip = clip;
    }

    public AudioClip Clip { get; }

    public bool Loop
    {
        get { lock (mixer.Gate) return loop; }
        set { lock (mixer.Gate) loop = value; }
    }

    public float Volume
    {
        get { lock (mixer.Gate) return volume; }
        set { lock (mixer.Gate) volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    }

    public bool IsPlaying { get { lock (mixer.Gate) return state == State.Playing; } }
    public bool IsPaused { get { lock (mixer.Gate) return state == State.Paused; } }

    public double Position
    {
        get { lock (mixer.Gate) return cursor / Clip.SampleRate; }
        set
        {
            // Moves only the cursor; a stopped or paused voice stays so.
            lock (mixer.Gate)
                cursor = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, Clip.Length) * Clip.SampleRate;
        }
    }

    public void Play()
    {
        lock (mixer.Gate)
        {
            cursor = 0;
            // With no samples there is nothing to read, so the voice ends up stopped instead of
            // being registered.
            if (Clip.Samples.Length == 0) { Halt(); return; }
            state = State.Playing;
            mixer.Add(this);
        }
    }

    public void Stop()
    {
        lock (mixer.Gate)
        {
            cursor = 0;
            Halt();
        }
    }

    public void Pause()
    {
        lock (mixer.Gate)
        {
            if (state != State.Playing) return;
            state = State.Paused;
            mixer.Remove(this);
        }
    }

    public void Resume()
    {
        lock (mixer.Gate)
        {
            if (state != State.Paused) return;
            state = State.Playing;
            mixer.Add(this);
        }
    }

    /// <summary>Adds this voice into <paramref name="output"/>; false once it has finished. Called under the mixer's lock.</summary>
    internal bool Render(Span<float> output, int outputRate)
    {
        var samples = Clip.Samples;
        int n = samples.Length;
        // Clip samples per output sample: a 24000 Hz clip at 48000 Hz steps by 0.5, so every
        // second output value falls halfway between two samples.
        double step = (double)Clip.SampleRate / outputRate;
        for (int i = 0; i < output.Length; i++)
        {
            // Must come before the read, as it keeps i0 below n.
            if (!Wrap(n)) return false;
            int i0 = (int)cursor;
            float frac = (float)(cursor - i0);
            float s0 = samples[i0];
            // The last sample blends into the first when looping, which keeps the seam continuous;
            // otherwise it holds its own value.
            float s1 = i0 + 1 < n ? samples[i0 + 1] : loop ? samples[0] : s0;
            output[i] += (s0 + (s1 - s0) * frac) * volume;
            cursor += step;
        }
        // Reports a clip that ends exactly with this buffer now, not on the next call.
        return Wrap(n);
    }

    /// <summary>Moves on by <paramref name="frames"/> output samples; false once finished. Called under the mixer's lock.</summary>
    internal bool Skip(long frames, int outputRate)
    {
        cursor += frames * (double)Clip.SampleRate / outputRate;
        return Wrap(Clip.Samples.Length);
    }

    /// <summary>Brings the cursor back into the clip when looping; stops at the end otherwise.</summary>
    private bool Wrap(int n)
    {
        if (cursor < n) return true;
        if (loop && n > 0)
        {
            // The remainder keeps the fraction and copes with several loops at once: 250.5 in a
            // 100-sample clip becomes 50.5.
            cursor %= n;
            return true;
        }
        // Position then reads as the clip's end until Play or Stop rewinds it.
        cursor = n;
        state = State.Stopped;
        return false;
    }

    private void Halt()
    {
        state = State.Stopped;
        mixer.Remove(this);
    }
}
