namespace QVPlay.Server.Hosting;

/// <summary>
/// The server cannot start for a reason the operator can fix (a folder, a database file, an address). The message is
/// one line that says what is wrong and what to do; the serve command prints it alone and ends with exit code 2.
/// </summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
