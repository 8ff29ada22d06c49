using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Sound output through Raylib's audio device: one mono float stream whose audio-thread callback pulls the
/// engine's mix. When no device can be opened (no sound card, as on build machines) it reports so and the
/// engine keeps time silently.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    public const int OutputRate = 48000;

    /// <summary>Frames per stream buffer: about 21 ms at the output rate, short enough for a tap to feel immediate.</summary>
    private const int BufferFrames = 1024;

    /// <summary>The mixer the audio thread reads. The callback has no user pointer, so it is found here.</summary>
    private static VoiceMixer? streaming;

    private AudioStream stream;
    private bool open;

    public int SampleRate => OutputRate;

    public unsafe bool Open(VoiceMixer mixer)
    {
        if (streaming != null)
        {
            Log.Error("Another audio output already has the sound device; this one stays silent.");
            return false;
        }
        AlsaMessages.Quiet();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound output could be opened; sounds will keep time silently.");
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(OutputRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Error("The sound stream could not be created; sounds will keep time silently.");
            Raylib.CloseAudioDevice();
            return false;
        }
        streaming = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        open = true;
        return true;
    }

    public void Dispose()
    {
        if (!open) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        streaming = null;
        Raylib.CloseAudioDevice();
        open = false;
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
