namespace HouseAdServer;

/// <summary>The server could not start; the message says why in words meant for the person who started it.</summary>
public sealed class ServerStartException(string message, Exception? inner) : Exception(message, inner);
