using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>Called with the customer's argument when it arrives where it was sent.</summary>
public delegate void QueuableArrivedDelegate(object? caller_args);

/// <summary>A customer that stands in a queue, is moved along it and walks to counters.</summary>
public interface IQueuable
{
    Transform GetTransform();
    void OnMoving();
    void Idle();
    void OnTakeItem();
    void SetDirection(Vector3 dir);
    void SetPosition(Vector3 pos);
    Vector3 GetPosition();
    void OnReturnToQueue();
    bool GetIsInQ();
    void SetIsInQ(bool val);
    void SetNavMeshEnabled(bool val);
    bool GetNavMeshEnabled();
    void SetNavMeshAgentDestionation(Vector3 pos, float tolerance, QueuableArrivedDelegate? del, object? caller_args);
    string GetName();
}
