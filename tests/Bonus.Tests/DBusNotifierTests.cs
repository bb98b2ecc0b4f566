/*
 * Exercises DBusNotifier over a real message bus instead of a mock. xUnit builds a new instance of
 * the class for each test and awaits InitializeAsync before it and DisposeAsync after it, so each
 * case has a dbus-daemon of its own and the address in _address is set by the time the test body
 * runs. The nested NotificationServer answers on a second connection to that bus and records what
 * arrives, and the test compares those records once the notifier's calls have been awaited.
 */
using System.Diagnostics;
using AppCore.Bonus;
using AppCore.Platform.Logging;
using Tmds.DBus.Protocol;

namespace Bonus.Tests;

/// <summary>
/// The desktop notifier against a private dbus-daemon with a small notification server of the test's own on it: what
/// the game's Notify and CloseNotification calls carry, and a bus without a server.
/// </summary>
public sealed class DBusNotifierTests : IAsyncLifetime
{
    private Process? _daemon;
    private string _address = "";

    public async Task InitializeAsync()
    {
        // --nofork keeps the started process itself as the daemon, so the Kill in DisposeAsync
        // reaches it. --print-address=1 writes the address to file descriptor 1, standard output,
        // which therefore has to be redirected.
        var start = new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address=1 --nopidfile")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        _daemon = Process.Start(start)!;
        // The daemon prints its address once it listens.
        _address = (await _daemon.StandardOutput.ReadLineAsync())?.Trim() ?? "";
        // A daemon that exits early closes its output, ReadLineAsync gives null, and the empty
        // string then fails here with a clear message.
        Assert.False(string.IsNullOrEmpty(_address), "dbus-daemon printed no address");
    }

    public Task DisposeAsync()
    {
        // The pattern is false for null as well as for an exited process, so teardown also works
        // when the start failed.
        if (_daemon is { HasExited: false }) _daemon.Kill();
        _daemon?.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task Notify_carries_title_body_icon_and_channel_and_the_close_names_the_servers_id()
    {
        using var server = new DBusConnection(_address);
        await server.ConnectAsync();
        var handler = new NotificationServer();
        server.AddMethodHandler(handler);
        // The handler is registered before the name is taken, so a call sent to the name finds
        // someone to answer it.
        await server.RequestNameAsync("org.freedesktop.Notifications");

        var log = new MemoryLog();
        using var notifier = new DBusNotifier(_address, log);
        var notification = new LocalNotification
        {
            Id = 7,
            Title = "Claim it now!",
            Text = "Your free scratch card bonus is ready",
            Group = "game_channel0",
            SmallIcon = "iconID",
            LargeIcon = "icon_0",
        };
        await notifier.ShowAsync(notification);
        await notifier.CloseAsync(notification.Id);
        // A second close of the same reminder has nothing left to close.
        await notifier.CloseAsync(notification.Id);

        var call = Assert.Single(handler.Notified);
        // Group arrives as the category hint and LargeIcon as the icon argument. A replaces value
        // of 0 asks for a new notification, and a timeout of -1 leaves the expiry to the server.
        Assert.Equal(("Kestrel Hold'em", 0u, "icon_0", "Claim it now!", "Your free scratch card bonus is ready", "game_channel0", -1),
            call);
        // The notifier has to translate its own id 7 into the 42 the server replied with. One
        // entry after two closes shows that the second sent nothing.
        Assert.Equal([NotificationServer.GivenId], handler.Closed);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Without_a_server_or_a_bus_it_says_so_once_and_goes_on(bool withBus)
    {
        var log = new MemoryLog();
        // With a bus the daemon runs but nobody owns the notification name; without one the
        // notifier gets a null address.
        using var notifier = new DBusNotifier(withBus ? _address : null, log);
        await notifier.ShowAsync(new LocalNotification { Id = 1, Title = "a" });
        await notifier.ShowAsync(new LocalNotification { Id = 2, Title = "b" });
        await notifier.CloseAsync(1);
        // Three calls go nowhere, two shows and a close, yet only one entry is logged.
        Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
    }

    private sealed class NotificationServer : IPathMethodHandler
    {
        /// <summary>
        /// Differs from the notification's own Id of 7, so a close that sent the local id would be
        /// caught.
        /// </summary>
        public const uint GivenId = 42;

        public List<(string App, uint Replaces, string Icon, string Title, string Body, string Category, int Timeout)> Notified { get; } = new();
        public List<uint> Closed { get; } = new();

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    var app = reader.ReadString();
                    var replaces = reader.ReadUInt32();
                    var icon = reader.ReadString();
                    var title = reader.ReadString();
                    var body = reader.ReadString();
                    // The body can only be read in order, so the actions array is read and dropped
                    // to reach the hints behind it.
                    reader.ReadArrayOfString();
                    var hints = reader.ReadDictionaryOfStringToVariantValue();
                    var timeout = reader.ReadInt32();
                    lock (Notified) Notified.Add((app, replaces, icon, title, body, hints["category"].GetString(), timeout));
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(GivenId);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    lock (Closed) Closed.Add(reader.ReadUInt32());
                    // CloseNotification returns no values, so the reply has no signature; it is
                    // still sent because the caller may be waiting for it.
                    using var writer = context.CreateReplyWriter(null!);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }
    }
}
