namespace Tidefray.ScoreServer;

/// <summary>The settings do not allow the service to start; the message says which one and why.</summary>
public sealed class ScoreServerConfigurationException(string message) : Exception(message);
