using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using Brix.Ads.Format;

namespace ColoringBook.Tests.Ads.Format;

/// <summary>Whether strace can trace the tools here (it needs ffmpeg too).</summary>
internal static class Strace
{
    public static readonly bool Works = Ffmpeg.Present && Try();

    private static bool Try()
    {
        try
        {
            VideoFiles.Run("strace", ["-qq", "-o", "/dev/null", "true"]);
            return true;
        }
        catch (Exception) { return false; }
    }
}

public sealed class StraceTheoryAttribute : TheoryAttribute
{
    public StraceTheoryAttribute()
    {
        if (!Strace.Works) Skip = "strace or ffmpeg is not installed";
    }
}

/// <summary>
/// A downloaded "video" chooses nothing ffmpeg reads. Each trick below makes a file that leads a plain ffmpeg to read
/// other local files or the network; the tools run under strace, which records every file they open and every socket
/// they make. A plain ffmpeg run first shows that the trick works; then the check and the player, on the same file,
/// must open nothing but the file itself and the system's own libraries and settings, and no socket at all.
/// </summary>
public class VideoInputTests
{
    /// <summary>Places the tools read as part of running at all.</summary>
    private static readonly string[] SystemPlaces =
        ["/lib/", "/lib64/", "/usr/lib/", "/usr/lib64/", "/proc/", "/sys/", "/dev/", "/etc/ld.so.", "/etc/gcrypt/", "/etc/gnutls/", "/etc/ssl/"];

    private static readonly Regex Opened = new(@"\b(?:open|openat|openat2|creat|execve)\((?:[A-Z_]+, )?""([^""]*)""", RegexOptions.Compiled);
    private static readonly Regex Network = new(@"\b(?:connect|bind)\(|\bsocket\(AF_INET6?\b", RegexOptions.Compiled);

    /// <summary>The trick's name, the options that let a plain ffmpeg follow it, and what the plain run reaches ("net" or a secret's name).</summary>
    public static TheoryData<string, string[], string> Tricks() => new()
    {
        { "HLS playlist naming local files", [], "token.ts" },
        { "concat script", [], "other.mp4" },
        { "HLS playlist naming a web address", ["-protocol_whitelist", "file,http,tcp"], "net" },
        { "SDP description of an RTP stream", ["-protocol_whitelist", "file,udp,rtp"], "net" },
        { "MP4 whose track refers to another file", ["-enable_drefs", "1", "-use_absolute_path", "1"], "token.ts" },
    };

    [StraceTheory]
    [MemberData(nameof(Tricks))]
    public async Task The_tools_read_only_the_named_file_as_MP4(string trick, string[] followOptions, string reaches)
    {
        var folder = Directory.CreateDirectory(Path.Combine(VideoFiles.Folder, "trick-" + Guid.NewGuid().ToString("N"))).FullName;
        var token = Path.Combine(folder, "token.ts");
        File.WriteAllText(token, "registration-token: secret");
        var other = Path.Combine(folder, "other.mp4");
        File.Copy(Ffmpeg.SampleVideo, other);
        var video = Path.Combine(folder, "video.mp4");
        WriteTrick(trick, video, token, other);

        // A plain ffmpeg follows the trick.
        var plain = Traced();
        try { VideoFiles.Run(VideoInput.Tool(plain, "ffmpeg"), ["-nostdin", "-v", "error", .. followOptions, "-i", video, "-f", "null", "-"]); }
        catch (InvalidOperationException) { }
        var (plainOpened, plainNetwork) = Trace(plain);
        if (reaches == "net") Assert.NotEmpty(plainNetwork);
        else Assert.Contains(Path.Combine(folder, reaches), plainOpened);

        // The game's check and its player, on the same file.
        var ours = Traced();
        var problem = await VideoCheck.ProblemAsync(video, default, ours);
        Assert.NotNull(problem);
        var (game, player) = VideoPlayerTests.Player(video, ours);
        using (game)
        {
            player.Play();
            game.Host.RunUntil(() => player.Error != null, 5000);
        }
        var (opened, network) = Trace(ours);
        var strays = opened.Where(p => p != video && !SystemPlaces.Any(p.StartsWith) && !IsTool(p)).ToList();
        Assert.True(strays.Count == 0, $"{trick}: the tools also opened {string.Join(", ", strays)}");
        Assert.True(network.Count == 0, $"{trick}: the tools used the network: {string.Join(" | ", network)}");
        Assert.Contains(video, opened);
    }

    private static bool IsTool(string path) => path == VideoInput.Tool(VideoFiles.Tools, "ffmpeg") || path == VideoInput.Tool(VideoFiles.Tools, "ffprobe");

    /// <summary>Stand-in tools that run the real ones under strace, each process's record in a file of the folder.</summary>
    private static string Traced() => VideoFiles.WrappedTools(
        "exec strace -f -qq -o \"$DIR/trace.$$\" -e trace=open,openat,openat2,creat,execve,connect,bind,socket \"$TOOL\" \"$@\"");

    /// <summary>Every path opened (or tried) and every network call, from all the folder's records.</summary>
    private static (HashSet<string> Opened, List<string> Network) Trace(string tools)
    {
        var opened = new HashSet<string>();
        var network = new List<string>();
        foreach (var file in Directory.GetFiles(tools, "trace.*"))
        {
            foreach (var line in File.ReadLines(file))
            {
                if (Opened.Match(line) is { Success: true } m) opened.Add(m.Groups[1].Value);
                if (Network.IsMatch(line)) network.Add(line);
            }
        }
        return (opened, network);
    }

    private static void WriteTrick(string trick, string video, string token, string other)
    {
        switch (trick)
        {
            case "HLS playlist naming local files":
                File.WriteAllText(video, $"#EXTM3U\n#EXT-X-TARGETDURATION:10\n#EXTINF:10,\n{token}\n#EXTINF:10,\nfile:{other}\n#EXT-X-ENDLIST\n");
                break;
            case "concat script":
                File.WriteAllText(video, "ffconcat version 1.0\nfile other.mp4\nfile token.ts\n");
                break;
            case "HLS playlist naming a web address":
                File.WriteAllText(video, "#EXTM3U\n#EXT-X-TARGETDURATION:10\n#EXTINF:10,\nhttp://127.0.0.1:9/segment.ts\n#EXT-X-ENDLIST\n");
                break;
            case "SDP description of an RTP stream":
                File.WriteAllText(video, "v=0\no=- 0 0 IN IP4 127.0.0.1\ns=video\nc=IN IP4 127.0.0.1\nt=0 0\nm=video 5004 RTP/AVP 96\na=rtpmap:96 H264/90000\n");
                break;
            default:
                File.WriteAllBytes(video, WithExternalReference(File.ReadAllBytes(VideoFiles.Pictures("reference-base", 64, 48, 1)), token));
                break;
        }
    }

    /// <summary>Boxes that hold other boxes, down to the data reference.</summary>
    private static readonly HashSet<string> Containers = ["moov", "trak", "mdia", "minf", "dinf", "stbl"];

    /// <summary>
    /// <paramref name="mp4"/> (its index after its data, so no offset moves) with each track's data reference replaced
    /// by a Mac alias record naming <paramref name="target"/>: a track whose samples live in another file.
    /// </summary>
    private static byte[] WithExternalReference(byte[] mp4, string target)
    {
        byte[] Rebuild(ReadOnlySpan<byte> boxes)
        {
            using var output = new MemoryStream();
            while (boxes.Length >= 8)
            {
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(boxes);
                string type = Encoding.ASCII.GetString(boxes[4..8]);
                var body = boxes[8..size].ToArray();
                if (Containers.Contains(type)) body = Rebuild(body);
                else if (type == "dref") body = AliasReference(target);
                Box(output, type, body);
                boxes = boxes[size..];
            }
            return output.ToArray();
        }
        return Rebuild(mp4);
    }

    private static byte[] AliasReference(string target)
    {
        var record = new MemoryStream();
        record.Write(new byte[10]);
        record.WriteByte(3);
        record.Write(Encoding.ASCII.GetBytes("vol").Concat(new byte[24]).ToArray());
        record.Write(new byte[12]);
        var name = Encoding.ASCII.GetBytes(Path.GetFileName(target));
        record.WriteByte((byte)name.Length);
        record.Write(name.Concat(new byte[63 - name.Length]).ToArray());
        record.Write(new byte[16]);
        record.Write([0, 1, 0, 1]);
        record.Write(new byte[16]);
        var path = Encoding.ASCII.GetBytes(target);
        record.Write([0, 2, (byte)(path.Length >> 8), (byte)path.Length]);
        record.Write(path);
        if (path.Length % 2 == 1) record.WriteByte(0);
        record.Write([0xFF, 0xFF, 0, 0]);
        var entry = new MemoryStream();
        Box(entry, "alis", [0, 0, 0, 0, .. record.ToArray()]);
        return [0, 0, 0, 0, 0, 0, 0, 1, .. entry.ToArray()];
    }

    private static void Box(Stream output, string type, byte[] body)
    {
        var header = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)(8 + body.Length));
        Encoding.ASCII.GetBytes(type).CopyTo(header, 4);
        output.Write(header);
        output.Write(body);
    }
}
