namespace Ostravel.Engine;

/// <summary>A notification, scheduled or already shown. <see cref="FireAtLocal"/> is a local wall-clock time.</summary>
public sealed record Notification(int Id, string ChannelId, string Title, string Text, DateTime FireAtLocal);
