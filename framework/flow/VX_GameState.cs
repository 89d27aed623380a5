namespace Vellix.LevelManagement;

/// <summary>The game's coarse state, owned by <see cref="VX_GameManager"/>.</summary>
public enum VX_GameState
{
    Loading = 0,
    Idle = 1,
    Playing = 2,
    Paused = 3,
    GameOver = 4,
}
