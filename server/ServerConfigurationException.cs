namespace Kestrel.Server;

/// <summary>
/// Thrown when the server's configuration file exists but cannot be used. The file is left exactly as it was:
/// the server never replaces a configuration it could not read.
/// </summary>
public sealed class ServerConfigurationException : Exception
{
    /// <summary>Creates the exception for the configuration file at <paramref name="path"/>.</summary>
    /// <param name="path">The full path of the configuration file that could not be used.</param>
    /// <param name="message">A message that names the file and says what is wrong with it.</param>
    public ServerConfigurationException(string path, string message)
        : base(message)
    {
        ConfigurationPath = path;
    }

    /// <summary>Gets the full path of the configuration file that could not be used.</summary>
    public string ConfigurationPath { get; }
}
