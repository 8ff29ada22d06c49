using BenchmarkDotNet.Attributes;
using Brix.Ads.Format;
using Engine;
using Engine.UI;

namespace ColoringBook.Benchmarks;

/// <summary>
/// The house-ad video player on the house-ad server's sample video (640 x 360, 24 frames a second, 4 seconds, with
/// sound), through the system's ffmpeg: getting it ready (probe and the first picture), and decoding and showing all of
/// its pictures one per frame. Allocation counts the main thread only; the workers' buffers are the ring of four frames
/// (about 0.9 MB each) and the sound's two-second ring (about 0.35 MB), whatever the video's length.
/// </summary>
[MemoryDiagnoser]
public class VideoBenchmarks
{
    private HeadlessHost host = null!;
    private string video = "";
    private AudioMixerGroup group = null!;

    [GlobalSetup]
    public void Setup()
    {
        video = Path.Combine(RepositoryPaths.Root, "tools", "HouseAdServer", "media", SampleHouseAd.VideoFile);
        if (VideoInput.FindTools("") == null) throw new InvalidOperationException("These benchmarks need ffmpeg and ffprobe.");
        host = new HeadlessHost();
        var mixer = new AudioMixer("Bench");
        group = mixer.AddGroup("Sound", "Vol");
        // No game time passes while the worker prepares; each shown picture takes one frame of a 24th of a second.
        host.FrameStep = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private VideoPlayer NewPlayer()
    {
        var o = new SceneObject("Video", rectTransform: true);
        var player = o.AddComponent<VideoPlayer>();
        player.targetImage = o.AddComponent<Image>();
        player.outputGroup = group;
        player.Url = video;
        return player;
    }

    private void Until(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The video did not get there in 30 s.");
            host.Step();
            // The worker decodes in real time; a frame loop spinning meanwhile would only count its own garbage.
            Thread.Sleep(1);
        }
    }

    [Benchmark]
    public int PrepareSampleVideo()
    {
        var player = NewPlayer();
        host.FrameStep = 0;
        player.Prepare();
        Until(() => player.IsPrepared || player.Error != null);
        int w = player.Width;
        SceneObject.Destroy(player.SceneObject);
        return w;
    }

    [Benchmark]
    public int DecodeAndShowEveryPicture()
    {
        var player = NewPlayer();
        bool ended = false;
        player.loopPointReached += _ => ended = true;
        host.FrameStep = 0;
        player.Play();
        Until(() => player.IsPlaying || player.Error != null);
        host.FrameStep = 1.0 / 24;
        Until(() => ended || player.Error != null);
        int frames = player.Frame + 1;
        SceneObject.Destroy(player.SceneObject);
        host.FrameStep = 0;
        return frames;
    }
}
