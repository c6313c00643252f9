using Tmds.DBus.Protocol;

/// <summary>
/// Desktop notifications through the freedesktop notification service (org.freedesktop.Notifications) on the
/// session D-Bus. Every notification has the same presentation: sound on, no action buttons, the default
/// urgency; a large icon, when given, is its image.
/// </summary>
public sealed class FreedesktopNotifications : IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string AppName = "Lua Shell";
    private const int DefaultExpiry = -1;

    private readonly DBusConnection _connection;

    private FreedesktopNotifications(DBusConnection connection) => _connection = connection;

    /// <summary>Connects to the bus at the address (the session bus when null) and checks that the service answers.</summary>
    public static async Task<FreedesktopNotifications> ConnectAsync(string? address)
    {
        address ??= DBusAddress.Session ?? throw new InvalidOperationException("no session D-Bus runs (DBUS_SESSION_BUS_ADDRESS is not set)");
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            var notifications = new FreedesktopNotifications(connection);
            await notifications.GetServerNameAsync().ConfigureAwait(false);
            return notifications;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Shows a notification, replacing the one the service knows as replaces (0 for none); the service's id of it.</summary>
    public Task<uint> NotifyAsync(uint replaces, string title, string message, string icon)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(replaces);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(message);
        writer.WriteArray(Array.Empty<string>());
        var hints = new Dictionary<string, VariantValue> { ["suppress-sound"] = VariantValue.Bool(false) };
        if (icon.Length > 0) hints["image-path"] = VariantValue.String(icon);
        writer.WriteDictionary(hints);
        writer.WriteInt32(DefaultExpiry);
        return _connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    public Task CloseAsync(uint id)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
        writer.WriteUInt32(id);
        return _connection.CallMethodAsync(writer.CreateMessage());
    }

    private Task<string> GetServerNameAsync()
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "GetServerInformation");
        return _connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadString(), null);
    }

    public void Dispose() => _connection.Dispose();
}
