using Engine;
using Engine.UI;

namespace Brix.Ads.Format;

/// <summary>
/// Plays a video file on an image (the video surface), with its sound through the game's sound mixer group.
/// Decoding runs through the system's ffmpeg (<see cref="ffmpegFolder"/>, or the search path when empty); each frame
/// the player takes the picture that is due by its own real-time clock (it plays on while the game's time scale is 0)
/// and copies it into the surface's texture, and the sound streams alongside.
/// <para>
/// Life: set <see cref="Url"/>, <see cref="Prepare"/>, wait for <see cref="IsPrepared"/>, then <see cref="Play"/>,
/// <see cref="Pause"/> and <see cref="Stop"/>. A file that cannot be decoded, or a missing ffmpeg, leaves the
/// player never prepared, with one log line and <see cref="errorReceived"/>; a video whose decoding stops half way
/// plays what it has, says so once in the same way, and ends without looping. Disabling or destroying the player,
/// or the game quitting, stops it and ends its ffmpeg processes.
/// </para>
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Pictures are decoded to fit a square this wide; the surface scales them up.</summary>
    public const int MaxDecodeSide = 640;

    /// <summary>Decoded pictures held ahead of the one on screen.</summary>
    public const int RingSize = 4;

    /// <summary>The video surface; its sprite is replaced by the video's picture once prepared.</summary>
    public Image? targetImage;
    public bool isLooping;
    public float volume = 1f;

    /// <summary>The folder holding ffmpeg and ffprobe; empty for the system's search path.</summary>
    public string ffmpegFolder = "";

    /// <summary>The sound goes here; without one, to the game's sound-effect group.</summary>
    public AudioMixerGroup? outputGroup;

    /// <summary>Raised when a video that does not loop has shown its last picture.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>Raised once when the video cannot be played, or stops playing because its decoding failed.</summary>
    public event Action<VideoPlayer>? errorReceived;

    private string url = "";
    private string toolsFolder = "";
    private VideoDecoder? decoder;
    private VideoInfo? info;
    private AudioSource? audio;
    private Texture? texture;
    private Sprite? sprite;
    private bool prepared, playing, playWhenPrepared, audioStarted, errorLogged;
    private double clock;
    private int shownFrame = -1;

    /// <summary>Full path of the video file; changing it stops the player.</summary>
    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            if (value == url) return;
            Stop();
            url = value;
        }
    }

    public bool IsPrepared => prepared;

    /// <summary>The decoding under way, for tests.</summary>
    internal VideoDecoder? Decoder => decoder;
    public bool IsPlaying => playing;

    /// <summary>The video's own pixel size (its pictures are decoded at no more than <see cref="MaxDecodeSide"/>).</summary>
    public int Width => info?.SourceWidth ?? 0;
    public int Height => info?.SourceHeight ?? 0;

    /// <summary>Seconds into the video.</summary>
    public double Time => clock;

    /// <summary>The picture on the surface, counted from 0; -1 before the first.</summary>
    public int Frame => shownFrame;

    public double Length => info?.Duration ?? 0;

    /// <summary>The surface's texture, made when the video is prepared.</summary>
    public Texture? Texture => texture;

    /// <summary>Why the video could not be played, or stopped; null when it did not fail.</summary>
    public string? Error { get; private set; }

    protected override void Awake()
    {
        audio = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
    }

    /// <summary>Starts decoding <see cref="Url"/>; harmless while already preparing or prepared.</summary>
    public void Prepare()
    {
        if (decoder != null) return;
        Error = null;
        errorLogged = false;
        if (VideoInput.CheckPath(url) is { } problem)
        {
            Fail(problem);
            return;
        }
        if (VideoInput.FindTools(ffmpegFolder) is not { } tools)
        {
            Fail(ffmpegFolder.Length > 0 ? $"ffmpeg and ffprobe are not in '{ffmpegFolder}'" : "ffmpeg and ffprobe are not installed");
            return;
        }
        toolsFolder = tools;
        StartDecoder();
    }

    private void StartDecoder()
    {
        decoder = new VideoDecoder(url, toolsFolder, RingSize, MaxDecodeSide, () => IsAlive);
        decoder.Start();
    }

    /// <summary>Plays from where it was; an unprepared player prepares first and plays once ready.</summary>
    public void Play()
    {
        if (!prepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        if (playing) return;
        playing = true;
        if (audio?.Clip == null) return;
        if (audioStarted) audio.UnPause();
        else
        {
            audio.Play();
            audioStarted = true;
        }
    }

    public void Pause()
    {
        playWhenPrepared = false;
        if (!playing) return;
        playing = false;
        audio?.Pause();
    }

    /// <summary>Stops decoding and playing; the next play prepares again from the start.</summary>
    public void Stop()
    {
        if (audio != null)
        {
            audio.Stop();
            audio.Clip = null;
        }
        decoder?.Dispose();
        decoder = null;
        info = null;
        prepared = playing = playWhenPrepared = audioStarted = false;
        clock = 0;
        shownFrame = -1;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void OnApplicationQuit() => Stop();

    protected override void Update()
    {
        var d = decoder;
        if (d == null) return;
        if (!prepared)
        {
            TryFinishPreparing(d);
            return;
        }
        if (d.Error is { } broken && !errorLogged) Report(broken, $"stopped after {shownFrame + 1} pictures");
        if (!playing) return;
        clock += Engine.Time.unscaledDeltaTime;
        // When decoding falls behind, the picture holds (as if buffering) rather than the clock running off without it.
        if (d.Buffered == 0 && !d.Finished) clock = Math.Min(clock, (shownFrame + 1) / info!.FrameRate);
        ShowDueFrame(d);
        if (d.Finished && d.Buffered == 0 && clock >= (shownFrame + 1) / info!.FrameRate) ReachedEnd();
    }

    private void TryFinishPreparing(VideoDecoder d)
    {
        if (d.Error is { } error && d.Buffered == 0)
        {
            Fail(error);
            return;
        }
        var found = d.Info;
        // Prepared once the first picture is in: playing then shows something at once.
        if (found == null || (d.Buffered == 0 && !d.Finished)) return;
        if (d.Buffered == 0)
        {
            Fail("the file holds no picture that could be decoded");
            return;
        }
        info = found;
        if (texture == null || texture.Width != found.Width || texture.Height != found.Height)
        {
            texture = new Texture(found.Width, found.Height, name: "video");
            sprite = new Sprite(texture, "video");
        }
        if (targetImage != null) targetImage.sprite = sprite;
        if (audio != null && d.Sound is { LengthFrames: > 0 } sound)
        {
            audio.Clip = AudioClip.Streamed("video " + Path.GetFileNameWithoutExtension(url), sound.SampleRate, sound.LengthFrames, () => sound);
            audio.Volume = volume;
            audio.Loop = false;
            audio.OutputAudioMixerGroup = outputGroup ?? GameSoundGroup();
        }
        clock = 0;
        shownFrame = -1;
        ShowDueFrame(d);
        prepared = true;
        if (playWhenPrepared)
        {
            playWhenPrepared = false;
            Play();
        }
    }

    /// <summary>Takes every picture whose time has come and puts the last of them on the surface.</summary>
    private void ShowDueFrame(VideoDecoder d)
    {
        VideoFrame? due = null;
        double rate = info!.FrameRate;
        while (d.TryPeek(out var next) && next!.Index / rate <= clock + 1e-9)
        {
            d.TryTake(out _);
            if (due != null) d.Recycle(due);
            due = next;
        }
        if (due == null) return;
        Buffer.BlockCopy(due.Pixels, 0, texture!.Pixels, 0, Math.Min(due.Pixels.Length, texture.Pixels.Length));
        texture.MarkDirty();
        shownFrame = due.Index;
        d.Recycle(due);
    }

    private void ReachedEnd()
    {
        // A video whose decoding failed is not read again.
        if (isLooping && decoder?.Error == null)
        {
            // A fresh decoder reads the file again from the start; the last picture stays on the surface until the
            // first new one is in, and playing goes on by itself.
            decoder?.Dispose();
            StartDecoder();
            prepared = playing = audioStarted = false;
            playWhenPrepared = true;
            audio?.Stop();
            return;
        }
        playing = false;
        loopPointReached?.Invoke(this);
    }

    private void Fail(string reason)
    {
        decoder?.Dispose();
        decoder = null;
        Report(reason, "cannot be played");
    }

    private void Report(string reason, string what)
    {
        Error = reason;
        if (errorLogged) return;
        errorLogged = true;
        Log.Error($"The video '{Path.GetFileName(url)}' {what}: {reason}.");
        errorReceived?.Invoke(this);
    }

    private static AudioMixerGroup? GameSoundGroup()
    {
        var groups = AudioPlayer.Instance.audioMixerGroups;
        return groups.Length > 0 ? groups[0] : null;
    }
}
