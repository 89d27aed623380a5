namespace Wormfeed.Game.Actors;

/// <summary>A channel whose payload is a human; the death channel is one.</summary>
public class NPCEvent : EventChannel<NPC> { }
