namespace Crease.Services.Notifications;

/// <summary>A named group of notifications that the player can recognise: its id, visible name, importance and description.</summary>
public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);
