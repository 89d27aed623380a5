/*
 * Presentation setting of a NotificationChannel, which starts as Popup, not None.
 */
namespace Tessel.Services;

public enum NotificationStyle { None = 0, Popup = 1, Banner = 2 }
