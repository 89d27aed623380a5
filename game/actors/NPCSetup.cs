/*
 * Carries a human's settings by value into NpcBuilder.BuildTemplate, which completes its own copy
 * and passes that to NPC.Configure, so the caller's struct stays unchanged.
 */
using Vellix.LevelManagement;
using Tessel.Physics;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Actors;

/// <summary>The authored fields of a human, for humans built in code (benchmarks, tools, tests).</summary>
public struct NPCSetup
{
    public NPCType NpcType;
    public ColorID ColorID;
    public MaterialColorDataContainer? ColorContainer;
    /// <summary>
    /// From here to GroundCheck, BuildTemplate overwrites whatever the caller set with the parts it
    /// creates.
    /// </summary>
    public Tessel.Animation.Animator? Animator;
    public Tessel.Rendering.Renderer? MainRenderer;
    public GameObject? Shadow;
    public Rigidbody? Rigidbody;
    public Collider? Collider;
    public Transform? BodyParent;
    public Transform? GroundCheck;
    /// <summary>
    /// A zero mask is replaced by the ground layer in BuildTemplate; any other value is kept.
    /// </summary>
    public LayerMask GroundMask;
    /// <summary>
    /// BuildTemplate supplies no defaults for these, so one left unset reaches NPC.Configure as 0.
    /// </summary>
    public float MovementSpeed, RotationSpeed, GetUpWaitTime, FallAnimationDuration, GetUpAnimationDuration, FallenGroundHeight, EnableAIWaitTime;
    public SharedVariable<Vector3>? PlayerPosition;
    public VX_GameStateVariable? GameState;
    public SharedList<GameObject>? ActiveNpcs;
    public SharedVariable<bool>? TutorialActive;
    public NPCEvent? OnNPCDead;
    public VX_GameStateEvent? OnGameStateUpdate;
    public WeaponPushEvent? OnWeaponPushStart, OnWeaponPushEnd;
    public PanelUIEvent? OnOpenPanelUI, OnClosePanelUI;
    public EventChannel? OnHideTutorial;
}
