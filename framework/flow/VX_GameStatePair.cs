/*
 * Value type that carries two game states and compares by both in order, so (Playing, Paused)
 * differs from (Paused, Playing).
 */
namespace Vellix.LevelManagement;

/// <summary>A new and a previous game state, the payload of the state variable's history channel.</summary>
[Serializable]
public struct VX_GameStatePair : IEquatable<VX_GameStatePair>
{
    public VX_GameState _item1;
    public VX_GameState _item2;

    public VX_GameStatePair(VX_GameState item1, VX_GameState item2)
    {
        _item1 = item1;
        _item2 = item2;
    }

    public VX_GameState Item1 => _item1;
    public VX_GameState Item2 => _item2;

    public void Deconstruct(out VX_GameState item1, out VX_GameState item2)
    {
        item1 = _item1;
        item2 = _item2;
    }

    public bool Equals(VX_GameStatePair other) => _item1 == other._item1 && _item2 == other._item2;
    public override bool Equals(object? obj) => obj is VX_GameStatePair p && Equals(p);
    /// <summary>
    /// States run from 0 to 4, so a factor of 8 keeps the hashes of different pairs apart: (Paused,
    /// Playing) gives 3 * 8 + 2 = 26.
    /// </summary>
    public override int GetHashCode() => ((int)_item1 * 8) + (int)_item2;
    public static bool operator ==(VX_GameStatePair a, VX_GameStatePair b) => a.Equals(b);
    public static bool operator !=(VX_GameStatePair a, VX_GameStatePair b) => !a.Equals(b);
}
