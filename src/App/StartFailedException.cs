namespace App;

/// <summary>
/// The machine refused what a valid setting asks for (a port in use, a folder that cannot be written); the message is
/// one line naming the setting and the cause, the inner exception goes to the log file.
/// </summary>
public sealed class StartFailedException(string message, Exception cause) : Exception(message, cause);
