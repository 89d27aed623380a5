namespace Wormfeed.Game.Records;

// Channel kinds whose payload is one of the shared records.

/// <summary>Push start (with the human's record) and push end (without payload).</summary>
public class WeaponPushEvent : EventChannel<WeaponPushEventData> { }

/// <summary>The level's spawn request.</summary>
public class SpawnEvent : EventChannel<SpawnData[]> { }

/// <summary>Panel open requests and closed notices.</summary>
public class PanelUIEvent : EventChannel<UIPanelID> { }

/// <summary>Toast requests.</summary>
public class MessageEvent : EventChannel<UIMessageType> { }
