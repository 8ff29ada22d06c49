using System.Security.Cryptography;

namespace PlatformSdk.Messaging;

/// <summary>
/// Local stand-in for a push-messaging platform: a registration token made once per install
/// (kept in the data folder, readable by the user only) and handed out asynchronously.
/// </summary>
public sealed class MessagingPlatform
{
    private readonly string tokenFile;

    public MessagingPlatform(string dataFolder, int deliveryDelayMs = 50)
    {
        tokenFile = Path.Combine(dataFolder, "messaging", "registration-token");
        DeliveryDelayMs = deliveryDelayMs;
    }

    public int DeliveryDelayMs { get; set; }

    /// <summary>When set, token requests fail (to see the failure path).</summary>
    public bool FailRequests { get; set; }

    public Task<string> GetTokenAsync()
    {
        int delay = DeliveryDelayMs;
        bool fail = FailRequests;
        return Task.Run(async () =>
        {
            if (delay > 0) await Task.Delay(delay).ConfigureAwait(false);
            if (fail) throw new InvalidOperationException("The messaging service could not be reached.");
            return ReadOrCreateToken();
        });
    }

    private string ReadOrCreateToken()
    {
        lock (this)
        {
            if (File.Exists(tokenFile))
            {
                var existing = File.ReadAllText(tokenFile).Trim();
                if (existing.Length > 0) return existing;
            }
            var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_').TrimEnd('=');
            Directory.CreateDirectory(Path.GetDirectoryName(tokenFile)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tokenFile, options))
            using (var w = new StreamWriter(fs)) w.Write(token);
            return token;
        }
    }
}
