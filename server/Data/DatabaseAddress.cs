using Npgsql;

namespace Kestrel.Server.Data;

/// <summary>
/// A PostgreSQL connection string given with --database or KESTREL_HOLDEM_DATABASE, checked before use, and the
/// password it carries, which no message may show.
/// </summary>
internal sealed class DatabaseAddress
{
    /// <summary>The environment variable that names the database when --database does not.</summary>
    public const string EnvironmentVariable = "KESTREL_HOLDEM_DATABASE";

    private readonly string? _password;

    private DatabaseAddress(string connectionString, string? password, string description)
    {
        ConnectionString = connectionString;
        _password = password;
        Description = description;
    }

    /// <summary>Gets the connection string as given. It may hold a password: never show it.</summary>
    public string ConnectionString { get; }

    /// <summary>Gets the connection string with the password masked, to name the database in a message.</summary>
    public string Description { get; }

    /// <summary>Reads a connection string such as "Host=127.0.0.1;Database=kestrel;Username=kestrel;Password=...".</summary>
    /// <param name="connectionString">The connection string.</param>
    /// <param name="address">The checked address, or null when the text is not one.</param>
    /// <param name="problem">What is wrong with the text, without repeating it, or null.</param>
    /// <returns>Whether the text is a connection string that names a host and a database.</returns>
    public static bool TryParse(string connectionString, out DatabaseAddress? address, out string? problem)
    {
        address = null;
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
        {
            // The text itself is not repeated: a mistyped string may still hold the password.
            problem = "the database connection string cannot be read; write it as \"Host=HOST;Database=NAME;Username=USER;Password=...\".";
            return false;
        }

        if (string.IsNullOrWhiteSpace(builder.Host) || string.IsNullOrWhiteSpace(builder.Database))
        {
            problem = "the database connection string needs a Host and a Database.";
            return false;
        }

        var password = string.IsNullOrEmpty(builder.Password) ? null : builder.Password;
        if (password is not null)
            builder.Password = "***";
        problem = null;
        address = new DatabaseAddress(connectionString, password, builder.ToString());
        return true;
    }

    /// <summary>Masks the password wherever it appears in <paramref name="text"/>, such as a driver's message.</summary>
    /// <param name="text">Any text that might quote the connection string or the password.</param>
    /// <returns>The text with the password replaced by "***".</returns>
    public string Mask(string text)
    {
        text = text.Replace(ConnectionString, Description, StringComparison.Ordinal);
        return _password is null ? text : text.Replace(_password, "***", StringComparison.Ordinal);
    }
}
