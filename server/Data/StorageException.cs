namespace Kestrel.Server.Data;

/// <summary>Thrown when the database can be reached but not used, with a message for the server's operator.</summary>
public sealed class StorageException(string message) : Exception(message);
