using System.Security.Cryptography;
using System.Text;

namespace HouseAdServer.Protocol;

/// <summary>The key every command and the control endpoint must carry as the "access_token" query value.</summary>
public sealed class AccessToken
{
    /// <summary>The key a server accepts unless told otherwise; a development setting, not a secret.</summary>
    public const string DevelopmentKey = "local-house-ads-dev";

    private readonly byte[] expected;

    public AccessToken(string key)
    {
        if (!IsWellFormed(key)) throw new ArgumentException("the access token must be 1 to 200 of A-Z a-z 0-9 . _ ~ -", nameof(key));
        expected = Encoding.UTF8.GetBytes(key);
    }

    /// <summary>
    /// Clients put the key into the address as it is, unescaped, so only characters that need no escaping in a
    /// query value are allowed.
    /// </summary>
    public static bool IsWellFormed(string key) =>
        key.Length is > 0 and <= 200 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '~' or '-');

    public static Answers.Answer Refusal() => Answers.Answer.Error(401, "wrong or missing access token");

    /// <summary>Whether the request carries the key; compared in constant time so the key cannot be guessed by timing.</summary>
    public bool Accepts(HttpRequest request)
    {
        var given = request.Query["access_token"];
        if (given.Count != 1 || given[0] is not { } value) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(value), expected);
    }
}
