using BenchmarkDotNet.Attributes;
using ColoringBook.Audio;
using Engine;

namespace ColoringBook.Benchmarks;

/// <summary>
/// The game's sound: decoding every short effect whole (the worker's job at start-up; its allocation is the PCM the
/// effects keep), opening a music track for streaming, and one second of mixing as the audio device asks for it,
/// from a streamed track and from a whole clip.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private const int OutputRate = 48000;
    private const int DeviceBlock = 1024;

    private readonly Dictionary<string, byte[]> files = new();
    private readonly float[] block = new float[DeviceBlock];
    private VoiceMixer streamMixer = null!;
    private VoiceMixer wholeMixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        foreach (var name in SoundLibrary.AllNames)
            files[name] = File.ReadAllBytes(Path.Combine(RepositoryPaths.GameSource, "Resources", SoundLibrary.Folder, name + ".qoa"));
        streamMixer = Looping(AudioClip.Streamed("music_home", files["music_home"]));
        wholeMixer = Looping(AudioFiles.LoadClip(files["win"], "win"));
    }

    private static VoiceMixer Looping(AudioClip clip)
    {
        var mixer = new VoiceMixer(OutputRate);
        var voice = mixer.CreateVoice(clip);
        voice.Loop = true;
        voice.Play();
        return mixer;
    }

    [Benchmark]
    public long DecodeAllEffects()
    {
        long samples = 0;
        foreach (var name in SoundLibrary.EffectNames) samples += AudioFiles.LoadClip(files[name], name).SampleCount;
        return samples;
    }

    [Benchmark]
    public long OpenStreamedTrack() => new VoiceMixer(OutputRate).CreateVoice(AudioClip.Streamed("music_home", files["music_home"])).Clip.SampleCount;

    [Benchmark]
    public float MixOneSecondOfStreamedMusic() => Mix(streamMixer);

    [Benchmark]
    public float MixOneSecondOfAWholeEffect() => Mix(wholeMixer);

    private float Mix(VoiceMixer mixer)
    {
        float sum = 0;
        for (int done = 0; done < OutputRate; done += DeviceBlock)
        {
            mixer.Mix(block);
            sum += block[0];
        }
        return sum;
    }
}
