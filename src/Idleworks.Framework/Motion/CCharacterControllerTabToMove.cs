/*
 * Sends the navigation agent to tapped ground and keeps the animation in step with it. Setup
 * resolves the ground layer into a mask, and UpdateController starts a walk on a successful tap,
 * then follows it until arrival returns PathMode to Idle.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>Walks the character along a navigation path to the point of the ground tapped, running while it moves.</summary>
public class CCharacterControllerTabToMove : CCharacterControllerBase
{
    public enum EPathMode
    {
        Idle = 0,
        PathFollow = 1,
    }

    const float TapRayMeter = 200f;
    const float ArrivalMeter = 0.5f;

    public string GroundPlaneLayerName = "";
    [NonSerialized] public int GroundPlaneLayerMask;
    [NonSerialized] public EPathMode PathMode = EPathMode.Idle;

    readonly NavPath _path = new();

    protected override void Setup()
    {
        base.Setup();
        int layer = CEngineUtil.GetLayer(GroundPlaneLayerName);
        if (layer < 0)
        {
            Log.Error("CCharacterControllerTabToMove on " + Name + ": no layer named '" + GroundPlaneLayerName + "'; taps find no ground");
            // A zero mask makes UpdateController skip the raycast; shifting by -1 instead would
            // select bit 31, as C# masks the shift count.
            GroundPlaneLayerMask = 0;
            return;
        }
        GroundPlaneLayerMask = 1 << layer;
    }

    protected override void UpdateController()
    {
        var agent = mNavMeshAgent;
        var cam = SceneCamera.Main;
        if (PointerDown && cam != null && agent != null && GroundPlaneLayerMask != 0 &&
            CEngineUtil.Raycast(cam, GroundPlaneLayerMask, TapRayMeter, out var hit))
        {
            Log.Info("Hitpoint: " + CharacterControl.Format(hit.Point));
            // The walk starts only if the path is both found and accepted; otherwise PathMode and
            // IsStopped stay as they were.
            if (agent.CalculatePath(hit.Point, _path) && agent.SetPath(_path))
            {
                agent.IsStopped = false;
                PathMode = EPathMode.PathFollow;
            }
        }
        if (PathMode != EPathMode.PathFollow || agent == null) return;
        // Arrival is tested before the animation is chosen, so the final frame ends in Idle and
        // not in Run.
        if (agent.RemainingDistance < ArrivalMeter)
        {
            Animated?.Idle();
            agent.IsStopped = true;
            PathMode = EPathMode.Idle;
            return;
        }
        float speed = agent.Velocity.Length();
        if (speed > 0f)
        {
            // Playback scales with actual agent speed: 3 m/s gives 0.9.
            Animated?.SetAnimationSpeed(speed * 0.3f);
            Animated?.Run(EDirection.Forward);
        }
        else Animated?.Idle();
    }
}
