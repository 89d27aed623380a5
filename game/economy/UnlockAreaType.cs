namespace Wormfeed.Game.Economy;

/// <summary>What a pad unlocks. The name is part of the pad's save key and of the button's caption.</summary>
public enum UnlockAreaType
{
    trap = 0,
    gate = 1,
}
