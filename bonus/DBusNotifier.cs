/*
 * Passes reminders to the desktop as method calls on the session bus. ShowAsync and CloseAsync
 * both get their connection from ConnectAsync, which opens it on first use and then shares it. The
 * id the server returns for a shown reminder is kept under the game's own id, and closing needs
 * that entry. Failures in either call end in Fail, which logs the first and swallows the rest, so
 * callers may drop the returned tasks.
 */
using System.Collections.Concurrent;
using AppCore.Platform.Logging;
using Tmds.DBus.Protocol;

namespace AppCore.Bonus;

/// <summary>
/// Shows notifications through the desktop's notification server on the session bus
/// (org.freedesktop.Notifications). Without a session bus or a server it says so once in the log and shows nothing;
/// the game runs on.
/// </summary>
public sealed class DBusNotifier(string? busAddress, ILog log, string appName = "Kestrel Hold'em") : IDesktopNotifier, IDisposable
{
    /// <summary>
    /// Serves as both the bus name and the interface name in the calls below.
    /// </summary>
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    // The server's ids of what it shows, by the game's ids, for closing them.
    private readonly ConcurrentDictionary<int, uint> _shown = new();
    /// <summary>
    /// Lets one caller connect at a time, since several reminders falling due together start their
    /// ShowAsync calls without awaiting each other.
    /// </summary>
    private readonly SemaphoreSlim _connecting = new(1, 1);
    private DBusConnection? _connection;
    private int _failureLogged;

    /// <summary>A notifier on the user's session bus.</summary>
    public static DBusNotifier ForSession(ILog log) => new(DBusAddress.Session, log);

    /// <inheritdoc />
    public async Task ShowAsync(LocalNotification notification)
    {
        try
        {
            var connection = await ConnectAsync();
            if (connection is null) return;
            var id = await connection.CallMethodAsync(NotifyMessage(connection, notification),
                (Message message, object? _) => message.GetBodyReader().ReadUInt32(), null);
            // The server's id is known only once its reply has arrived.
            _shown[notification.Id] = id;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <inheritdoc />
    public async Task CloseAsync(int id)
    {
        // Cancelling also reaches here for reminders that were not shown; they have no entry, so
        // no connection is opened for them.
        if (!_shown.TryRemove(id, out var serverId)) return;
        try
        {
            var connection = await ConnectAsync();
            if (connection is null) return;
            await connection.CallMethodAsync(CloseMessage(connection, serverId));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Returns null only when there is no bus address; a failed connect throws into the caller's
    /// catch.
    /// </summary>
    private async Task<DBusConnection?> ConnectAsync()
    {
        if (_connection is not null) return _connection;
        if (string.IsNullOrEmpty(busAddress))
        {
            Fail(null);
            return null;
        }
        await _connecting.WaitAsync();
        try
        {
            // A caller that waited may find the connection already made by the one ahead of it.
            if (_connection is not null) return _connection;
            var connection = new DBusConnection(busAddress);
            await connection.ConnectAsync();
            // Stored only after connecting succeeded, so a failed attempt leaves the field null
            // and the next call tries again.
            return _connection = connection;
        }
        finally
        {
            _connecting.Release();
        }
    }

    private MessageBuffer NotifyMessage(DBusConnection connection, LocalNotification notification)
    {
        using var writer = connection.GetMessageWriter();
        // The writes below must match this signature in order and type: s for appName, u for the
        // 0, and so on to i for the -1.
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(appName);
        // Zero replaces no earlier notification, so the server assigns a new id.
        writer.WriteUInt32(0);
        writer.WriteString(notification.LargeIcon);
        writer.WriteString(notification.Title);
        writer.WriteString(notification.Text);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue> { ["category"] = notification.Group });
        // Leaves the display time to the server.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint serverId)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, signature: "u", member: "CloseNotification");
        writer.WriteUInt32(serverId);
        return writer.CreateMessage();
    }

    private void Fail(Exception? e)
    {
        // Exchange returns the old value, so only the first failure sees 0 and logs, even when
        // several arrive at once.
        if (Interlocked.Exchange(ref _failureLogged, 1) != 0) return;
        log.Warning(e is null
            ? "No session bus: reminders are not shown on the desktop"
            : $"The desktop's notification server cannot be reached, reminders are not shown: {e.Message}");
    }

    /// <inheritdoc />
    public void Dispose() => _connection?.Dispose();
}
