/*
 * Hands each contact hook's Collision argument on unchanged to the list for that phase, inside the
 * hook's own call, and keeps no state between contacts.
 */
using Tessel.Physics;

namespace Wormfeed.Game.Presentation;

/// <summary>Forwards the solid contacts of its object's colliders to authored callbacks.</summary>
public class CollisionCallbacks : Component
{
    public CallbackList<Collision> OnContactEnterCallback = new();
    public CallbackList<Collision> OnContactStayCallback = new();
    public CallbackList<Collision> OnContactExitCallback = new();

    /// <summary>
    /// A list set to null is skipped, so that phase then passes without effect.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => OnContactEnterCallback?.Invoke(collision);
    protected override void OnCollisionStay(Collision collision) => OnContactStayCallback?.Invoke(collision);
    protected override void OnCollisionExit(Collision collision) => OnContactExitCallback?.Invoke(collision);
}
