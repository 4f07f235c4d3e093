/*
 * Stands in for the engine-facing helpers of the static class with members that do no work: they
 * read none of their arguments, touch no scene object and throw nothing of their own. Control
 * takes one of two short paths. The ray and sphere casts go through NoHit, which reports, clears
 * the hit and answers false; the rest call NotWired directly and then return a fixed value. There
 * is no shared state and no required order of calls, so the error log is the one sign that a
 * result is not real.
 */
using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

// Members that need a camera, colliders, rigid bodies, physics casts, materials or the canvas UI. Those layers are
// not wired into this assembly yet: each member here logs an error naming itself and returns its neutral result
// (null, false, zero, the unchanged input), so that a caller keeps running. Cameras, hits and UI elements are typed
// loosely (Component, object) until their types are wired in.
public static partial class CEngineUtil
{
    /// <summary>
    /// Callers pass nameof, so the text follows a rename: GetRay logs "CEngineUtil.GetRay is not
    /// wired yet". Overloads share a name and so log the same text. Nothing limits repeats, so a
    /// call made each frame logs an error each frame.
    /// </summary>
    static void NotWired(string member) => Log.Error("CEngineUtil." + member + " is not wired yet");

    // ---- colliders and UI rectangles ----

    public static BoundingBox GetBoundingBox(string path)
    {
        // The path is not looked up, so this error says nothing about whether such an object
        // exists.
        NotWired(nameof(GetBoundingBox));
        return default;
    }

    public static BoundingBox GetBoundingBox(SceneObject obj)
    {
        NotWired(nameof(GetBoundingBox));
        return default;
    }

    /// <summary>
    /// The value is dropped and colliders keep the enabled state they had.
    /// </summary>
    public static void ColliderControlOnOrChilderen(SceneObject game_object, bool val) => NotWired(nameof(ColliderControlOnOrChilderen));

    public static void SetAnchors(SceneObject obj, Vector2 anchor_min, Vector2 achor_max) => NotWired(nameof(SetAnchors));

    public static BoundingBox GetComponentRect(SceneObject obj)
    {
        NotWired(nameof(GetComponentRect));
        return default;
    }

    // ---- cameras, visibility and screen conversions ----

    public static bool IsInFrontOfCam(Component cam, Vector3 target)
    {
        NotWired(nameof(IsInFrontOfCam));
        // A caller reads this as "not in front", so code that hides or skips such targets does so
        // for all of them.
        return false;
    }

    public static bool IsInViewFrastum(Component camera, Vector3 position, float screen_size_percent)
    {
        NotWired(nameof(IsInViewFrastum));
        return false;
    }

    public static bool CheckIfObjectIsInCameraView(SceneObject obj)
    {
        NotWired(nameof(CheckIfObjectIsInCameraView));
        return false;
    }

    public static Vector3 GetScreenToWorldPos(Component cam, Vector3 screen_pos)
    {
        NotWired(nameof(GetScreenToWorldPos));
        // The origin is also a valid world point, so a caller cannot tell it from a real answer;
        // an object placed by it lands at (0, 0, 0).
        return Vector3.Zero;
    }

    public static Vector3 GetWorldPos(Component cam, Vector3 screenPos)
    {
        NotWired(nameof(GetWorldPos));
        return Vector3.Zero;
    }

    public static void GetWorldToScreenPos(Component cam, Vector3 pos, out float x, out float y)
    {
        NotWired(nameof(GetWorldToScreenPos));
        // C# requires both out values to be assigned before the method returns.
        x = 0f;
        y = 0f;
    }

    public static void GetWorldToViewPortPos(Component cam, Vector3 pos, out float x, out float y)
    {
        NotWired(nameof(GetWorldToViewPortPos));
        x = 0f;
        y = 0f;
    }

    public static Ray GetRay(Component cam)
    {
        NotWired(nameof(GetRay));
        // The direction has length 1 rather than 0, so a caller that normalises it does not get
        // NaN.
        return new Ray(Vector3.Zero, Vector3.UnitZ);
    }

    public static Vector3 GetRayDirection(Component cam)
    {
        NotWired(nameof(GetRayDirection));
        // Matches the direction GetRay returns, but is written out here so that one call logs one
        // error, under its own name.
        return Vector3.UnitZ;
    }

    // ---- physics casts ----

    public static bool Raycast(Component cam, int layer_mask, float max_distance, out object? hit) => NoHit(nameof(Raycast), out hit);

    public static bool Raycast(Vector3 origin, Vector3 dir, int layer_mask, float max_distance, out object? hit) => NoHit(nameof(Raycast), out hit);

    public static bool Raycast(Component cam, int layer_mask, float max_distance, Vector3 mouse_position, out object? hit) => NoHit(nameof(Raycast), out hit);

    public static bool Raycast(Vector3 origin, Component cam, int layer_mask, float max_distance, out object? hit) => NoHit(nameof(Raycast), out hit);

    public static bool Raycast(Component cam, float max_distance, out object? hit) => NoHit(nameof(Raycast), out hit);

    public static bool RaycastSphere(Component cam, float radius_meter, int layer_mask, float max_distance, out object? hit) => NoHit(nameof(RaycastSphere), out hit);

    public static bool RaycastSphere(Component cam, float radius_meter, float max_distance, out object? hit) => NoHit(nameof(RaycastSphere), out hit);

    public static bool RaycastSphere(Vector3 origin, Vector3 dir, float radius_meter, int layer_mask, float max_distance, out object? hit) =>
        NoHit(nameof(RaycastSphere), out hit);

    public static bool Raycast2DClick(Component cam, float max_distance, int layer_mask, out object? rayhit2d) => NoHit(nameof(Raycast2DClick), out rayhit2d);

    /// <summary>
    /// Takes the name from the cast so that the log shows the public method and not this helper.
    /// The hit is null whenever the answer is false, so callers must test the result before using
    /// it.
    /// </summary>
    static bool NoHit(string member, out object? hit)
    {
        NotWired(member);
        hit = null;
        return false;
    }

    /// <summary>
    /// Meant to launch a pooled clone along the pointer ray with a rigid body and a <see cref="CLifeController"/>; needs the
    /// camera and rigid bodies, so it spawns nothing yet.
    /// </summary>
    public static SceneObject? SpawnAlongCameraView(Component cam, SceneObject src_obj, Vector3 local_scale, float dist_offset_along_ray_meter, float speed, float life_time_sec)
    {
        NotWired(nameof(SpawnAlongCameraView));
        // Callers must handle null; no clone is taken from the pool.
        return null;
    }

    public static SceneObject? SpawnAlongCameraView(Component cam, ShapeKind kind, Vector3 local_scale, float dist_offset_along_ray_meter, float speed, float life_time_sec)
    {
        NotWired(nameof(SpawnAlongCameraView));
        return null;
    }

    // ---- materials ----

    public static void SetShaderColorParam(SceneObject obj, string param_name, Color val) => NotWired(nameof(SetShaderColorParam));

    public static void SetShaderFloatParams(SceneObject obj, string param_name, float val) => NotWired(nameof(SetShaderFloatParams));

    public static void SetShaderVectorParams(SceneObject obj, string param_name, Vector3 val) => NotWired(nameof(SetShaderVectorParams));

    // ---- canvas UI wiring ----

    public static void SetImageIcon(SceneObject obj, string image_name) => NotWired(nameof(SetImageIcon));

    /// <summary>
    /// The handler is not stored, so it has to be registered again once clicks are delivered;
    /// listeners already on the button stay.
    /// </summary>
    public static void AddButtonOnClick(string button, Action handler) => NotWired(nameof(AddButtonOnClick));

    public static void AddButtonOnClick(SceneObject? obj, Action handler) => NotWired(nameof(AddButtonOnClick));

    /// <summary>
    /// Neither the delegate nor its argument is kept, and a null object gives the same log as a
    /// valid one.
    /// </summary>
    public static void AddButtonOnClickWithArg(SceneObject? obj, ButtonClickArgDelegate deleg, int val) => NotWired(nameof(AddButtonOnClickWithArg));

    public static void AddToggleHandler(string toggle, Action<bool> handler) => NotWired(nameof(AddToggleHandler));
}
