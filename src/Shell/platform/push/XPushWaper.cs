/// <summary>The scripts' local notifications: shown at their time, once or repeating, and cancelled by id.</summary>
public static class XPushWaper
{
    public static void SendNotification(int id, int delayMs, string title, string message) =>
        LocalNotifications.Current.Schedule(id, TimeSpan.FromMilliseconds(delayMs), null, title, message, "");

    public static void SendNotificationWithIcon(int id, int delayMs, string title, string message, string icon) =>
        LocalNotifications.Current.Schedule(id, TimeSpan.FromMilliseconds(delayMs), null, title, message, icon ?? "");

    /// <summary>First shown after delayMs, then every timeoutMs; an interval that is not positive schedules nothing.</summary>
    public static void SendRepeatingNotification(int id, int delayMs, int timeoutMs, string title, string message)
    {
        if (timeoutMs <= 0)
        {
            XDebug.LogError($"The repeating notification {id} needs an interval above 0 ms, not {timeoutMs}; it was not scheduled.");
            return;
        }
        LocalNotifications.Current.Schedule(id, TimeSpan.FromMilliseconds(delayMs), TimeSpan.FromMilliseconds(timeoutMs), title, message, "");
    }

    public static void cancelNotification(int id) => LocalNotifications.Current.Cancel(id);

    public static void clearAllNotifications() => LocalNotifications.Current.ClearAll();

    public static void clearAllNotifications2()
    {
    }
}
