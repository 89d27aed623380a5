/*
 * Lock-screen setting carried by a NotificationChannel, which starts as Public.
 */
namespace Tessel.Services;

public enum LockScreenVisibility { Public = 0, Private = 1, Secret = 2 }
