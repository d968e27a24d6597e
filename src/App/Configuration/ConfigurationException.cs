namespace App.Configuration;

/// <summary>A configuration value that cannot be used; the message names where it came from.</summary>
public sealed class ConfigurationException(string message) : Exception(message);
