using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kestrel.Server.Data;

/// <summary>Tells a database that cannot serve right now (down, full, restarting, busy) from a fault in the server.</summary>
internal static class DatabaseFaults
{
    /// <summary>
    /// Whether <paramref name="e"/> says the database could not be reached or had no room: the request may well succeed
    /// when asked again, so it is answered 503 rather than 500.
    /// </summary>
    public static bool IsUnavailable(Exception e)
    {
        for (var fault = e; fault is not null; fault = fault.InnerException)
        {
            switch (fault)
            {
                // Classes 08 (connection), 53 (too many clients, out of memory or disk), 55 (not taking connections, a
                // lock not to be had), 57 (shutting down, starting up), 3D (the database is gone), 28 (the login is
                // refused) and 40 (a deadlock or a conflict to retry).
                case PostgresException postgres:
                    return postgres.SqlState.Length == 5 && postgres.SqlState[..2] is "08" or "53" or "55" or "57" or "3D" or "28" or "40";
                // The driver's own faults without a server's answer: a refused or broken socket, a pool that stayed full.
                case NpgsqlException:
                case TimeoutException:
                case System.Net.Sockets.SocketException:
                    return true;
                case SqliteException sqlite:
                    return sqlite.SqliteErrorCode is SqliteBusy or SqliteLocked;
            }
        }

        return false;
    }

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
}
