using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Sound output through Raylib: one mono float stream whose audio-thread callback pulls the mix of all voices.
/// When no device can be opened (no sound card, as on build machines) the voices play silently and keep time,
/// so waits on a clip's length still end.
/// </summary>
public sealed class RaylibAudioDevice : IVoiceAudioDevice, IDisposable
{
    public const int OutputRate = 48000;

    /// <summary>Frames per stream buffer: about 21 ms at the output rate, short enough for a tap to feel immediate.</summary>
    private const int BufferFrames = 1024;

    /// <summary>The mixer the audio thread reads. The callback has no user pointer, so it is found here.</summary>
    private static AudioMixer? streaming;

    private readonly AudioMixer mixer = new(OutputRate);
    private AudioStream stream;
    private double pendingFrames;

    /// <param name="openOutput">False keeps the device silent from the start (tests, muted runs).</param>
    public RaylibAudioDevice(bool openOutput = true)
    {
        if (openOutput) Open();
    }

    public bool IsOutputOpen { get; private set; }

    public IAudioVoice CreateVoice(AudioClip clip) => mixer.CreateVoice(clip);

    /// <summary>Without an output, moves the voices on by the frame's real time.</summary>
    public void Update(float realDelta)
    {
        if (IsOutputOpen || !(realDelta > 0)) return;
        pendingFrames += realDelta * (double)OutputRate;
        long whole = (long)pendingFrames;
        pendingFrames -= whole;
        mixer.Advance(whole);
    }

    public void Dispose()
    {
        if (!IsOutputOpen) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        streaming = null;
        Raylib.CloseAudioDevice();
        IsOutputOpen = false;
    }

    private unsafe void Open()
    {
        if (streaming != null)
        {
            Log.Error("Another audio device already has the sound output; this one stays silent.");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound output could be opened; sounds will keep time silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(OutputRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Error("The sound stream could not be created; sounds will keep time silently.");
            Raylib.CloseAudioDevice();
            return;
        }
        streaming = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        IsOutputOpen = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var source = streaming;
        if (source == null)
        {
            output.Clear();
            return;
        }
        try { source.Mix(output); }
        catch (Exception)
        {
            // An exception must not cross into the native audio thread; a silent buffer is the safe answer.
            output.Clear();
        }
    }
}
