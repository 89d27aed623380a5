namespace Wormfeed.Game.Actors;

/// <summary>A trap's push direction in the level's frame: right +x, left −x, up +z, down −z.</summary>
public enum Direction
{
    right = 0,
    left = 1,
    up = 2,
    down = 3,
}
