using System.Text;
using System.Text.Json.Nodes;

namespace HouseAdServer.Records;

/// <summary>
/// Plain-file copies of what the database holds, for tests that read them: "devices.json", one object keyed by device
/// id with "first_seen", "last_seen" and the latest "record", rewritten whole after every registration; and
/// "{command}.jsonl", one line per tracking post with "time", "device_id" and the "record". Rewriting the devices
/// file costs a read of every device, so only servers started for tests keep copies.
/// </summary>
public sealed class FileCopies(string folder)
{
    public const string DevicesFile = "devices.json";

    private readonly SemaphoreSlim gate = new(1, 1);

    public static string EventsFile(string command) =>
        Routes.Tracking.Contains(command) ? command + ".jsonl" : throw new ArgumentException($"'{command}' records no events");

    public async Task WriteDevices(JsonObject devices)
    {
        await gate.WaitAsync();
        try
        {
            var path = Path.Combine(folder, DevicesFile);
            var temporary = path + ".tmp";
            await using (var file = PrivateFile.Create(temporary, FileMode.Create))
                await file.WriteAsync(Encoding.UTF8.GetBytes(devices.ToJsonString(JsonText.Indented)));
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            gate.Release();
        }
    }

    public async Task AppendEvent(string command, JsonObject line)
    {
        var bytes = Encoding.UTF8.GetBytes(line.ToJsonString(JsonText.Compact) + "\n");
        await gate.WaitAsync();
        try
        {
            await using var file = PrivateFile.Create(Path.Combine(folder, EventsFile(command)), FileMode.Append);
            await file.WriteAsync(bytes);
        }
        finally
        {
            gate.Release();
        }
    }
}

/// <summary>Files and folders that only the server's user may read (on systems with Unix file modes).</summary>
public static class PrivateFile
{
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static FileStream Create(string path, System.IO.FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return new FileStream(path, options);
    }

    public static string CreateFolder(string path) =>
        (OperatingSystem.IsWindows() ? Directory.CreateDirectory(path) : Directory.CreateDirectory(path, FolderMode)).FullName;

    public static bool IsPrivateFolder(string path) => OperatingSystem.IsWindows() || File.GetUnixFileMode(path) == FolderMode;

    public static void KeepFolderPrivate(string path)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, FolderMode);
    }

    /// <summary>Takes every right but the owner's from the file, where it exists.</summary>
    public static void KeepPrivate(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path) && File.GetUnixFileMode(path) != FileMode) File.SetUnixFileMode(path, FileMode);
    }
}
