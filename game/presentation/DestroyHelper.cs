namespace Wormfeed.Game.Presentation;

/// <summary>Destroys its target (its own object when unset), now or after a delay of game time, for authored callbacks.</summary>
public class DestroyHelper : Component
{
    public GameObject? target;

    private GameObject Target => target != null ? target : GameObject;

    public void Destroy() => GameObject.Destroy(Target);

    public void DestroyDelayed(float delay) => GameObject.Destroy(Target, delay);
}
