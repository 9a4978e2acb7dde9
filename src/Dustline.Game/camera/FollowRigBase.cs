using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Game.Cameras;

/// <summary>When a follow rig moves: every physics step, after every frame's updates, or only when asked.</summary>
public enum FollowUpdateMode
{
    FixedUpdate = 0,
    LateUpdate = 1,
    ManualUpdate = 2,
}

/// <summary>
/// A camera rig (root → pivot → camera) that follows a target. It re-targets the "Player" object
/// whenever its target goes missing, and moves at the update moment its mode names.
/// </summary>
public abstract class FollowRigBase : Behaviour
{
    public Transform? target;
    public bool autoTargetPlayer = true;
    public FollowUpdateMode updateType = FollowUpdateMode.FixedUpdate;

    protected Camera? cam;
    protected Transform? pivot;

    private RigidBody? targetRigidbody;
    private Transform? bodyLookedUpFor;

    public Transform? Target => target;
    public Camera? Cam => cam;
    public Transform? Pivot => pivot;

    protected override void OnCreate()
    {
        cam = Object.GetComponentInChildren<Camera>();
        pivot = cam?.Transform.Parent;
    }

    protected override void OnStart()
    {
        if (autoTargetPlayer) FindAndTargetPlayer();
        LookUpBody();
    }

    protected override void OnFixedUpdate()
    {
        CheckTarget();
        if (updateType == FollowUpdateMode.FixedUpdate) FollowTarget(Time.DeltaTime);
    }

    protected override void OnLateUpdate()
    {
        CheckTarget();
        if (updateType == FollowUpdateMode.LateUpdate) FollowTarget(Time.DeltaTime);
    }

    /// <summary>Moves the rig once, for rigs in manual mode; other modes ignore the call.</summary>
    public void ManualUpdate()
    {
        CheckTarget();
        if (updateType == FollowUpdateMode.ManualUpdate) FollowTarget(Time.DeltaTime);
    }

    /// <summary>Points the rig at a new target and looks up the body it moves with.</summary>
    public virtual void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        LookUpBody();
    }

    /// <summary>The body the target moves with, looked up again whenever the target has changed.</summary>
    protected RigidBody? TargetRigidbody
    {
        get
        {
            if (bodyLookedUpFor != target) LookUpBody();
            return targetRigidbody;
        }
    }

    private void LookUpBody()
    {
        bodyLookedUpFor = target;
        targetRigidbody = target?.Object.GetComponentInParent<RigidBody>();
    }

    protected abstract void FollowTarget(float deltaTime);

    private void CheckTarget()
    {
        if (!autoTargetPlayer) return;
        if (target is null || !target.Object.ActiveInHierarchy) FindAndTargetPlayer();
    }

    private void FindAndTargetPlayer()
    {
        var player = Engine.Objects.FindWithTag(Tags.Player);
        if (player != null) SetTarget(player.Transform);
    }
}
