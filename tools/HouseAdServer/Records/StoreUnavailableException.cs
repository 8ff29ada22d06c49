namespace HouseAdServer.Records;

/// <summary>
/// The database cannot be used just now: unreachable, locked, full, or at a schema version this server does not know.
/// Requests that need it answer 503 and the server goes on; the message is one line without a stack trace.
/// </summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
