using Tessel.Navigation;

namespace Wormfeed.Game.Actors;

/// <summary>A navigation obstacle that gates switch to block or free the humans' paths.</summary>
public class ObstacleWall : Component
{
    internal NavMeshObstacle? _obstacleComponent;

    public NavMeshObstacle? ObstacleComponent => _obstacleComponent;

    public void EnableNavMeshObstacle(bool enable)
    {
        if (_obstacleComponent != null) _obstacleComponent.Enabled = enable;
    }
}
