namespace Wormfeed.Game.Actors;

/// <summary>A channel whose payload is a worm: each worm announces itself on it so that an indicator follows it.</summary>
public class WormIndicatorEvent : EventChannel<Worm> { }
