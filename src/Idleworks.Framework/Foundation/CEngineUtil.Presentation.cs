using System.Numerics;

namespace Idleworks.Framework.Foundation;

// Cameras, pointer rays, physics casts, collider bounds, shader parameters and canvas wiring. The pointer position is
// the engine's primary pointer (mouse or first touch) in screen pixels from the bottom-left corner, and the pointer ray
// is the camera's ray through it.
public static partial class CEngineUtil
{
    static Vector2 PointerPosition => EngineRuntime.Current.Input.PointerPosition;

    // ---- colliders and UI rectangles ----

    /// <summary>The world bounds of the collider of the object found by name (or path); empty bounds, logged, when there is none.</summary>
    public static BoundingBox GetBoundingBox(string path)
    {
        var obj = SceneObject.Find(path);
        if (obj == null)
        {
            Log.Error("GetBoundingBox: no object named " + path);
            return default;
        }
        return GetBoundingBox(obj);
    }

    /// <summary>The world bounds of the object's collider; empty bounds, logged, when it has none.</summary>
    public static BoundingBox GetBoundingBox(SceneObject obj)
    {
        var collider = obj.GetComponent<Collider>();
        if (collider == null)
        {
            Log.Error("GetBoundingBox: " + obj.Name + " has no collider");
            return default;
        }
        return collider.WorldBounds;
    }

    /// <summary>Enables or disables every collider on the object, then every one on the object and its descendants.</summary>
    public static void ColliderControlOnOrChilderen(SceneObject game_object, bool val)
    {
        foreach (var c in game_object.GetComponents<Collider>()) c.Enabled = val;
        foreach (var c in game_object.GetComponentsInChildren<Collider>(true)) c.Enabled = val;
    }

    public static void SetAnchors(SceneObject obj, Vector2 anchor_min, Vector2 achor_max)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect == null)
        {
            Log.Error("SetAnchors: " + obj.Name + " has no UI rectangle");
            return;
        }
        rect.SetAnchors(anchor_min, achor_max);
    }

    /// <summary>The rectangle of the object's UI rectangle in its own space (pivot at the origin); empty, logged, without one.</summary>
    public static UiRectF GetComponentRect(SceneObject obj)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect == null)
        {
            Log.Error("GetComponentRect: " + obj.Name + " has no UI rectangle");
            return default;
        }
        return rect.Rect;
    }

    // ---- cameras, visibility and screen conversions ----

    /// <summary>Whether the target lies on the camera's facing side (false at the camera's own position).</summary>
    public static bool IsInFrontOfCam(SceneCamera cam, Vector3 target)
    {
        var to = target - cam.Transform.Position;
        float len = to.Length();
        if (len <= 0f) return false;
        return Vector3.Dot(to / len, cam.Transform.Forward) > 0f;
    }

    /// <summary>Whether the screen point of the position lies inside the screen less a margin of the given percent on each side (depth not tested).</summary>
    public static bool IsInViewFrastum(SceneCamera camera, Vector3 position, float screen_size_percent)
    {
        var p = camera.WorldToScreenPoint(position);
        float w = camera.PixelWidth, h = camera.PixelHeight;
        float mx = w * screen_size_percent / 100f;
        float my = h * screen_size_percent / 100f;
        return p.X >= mx && p.X <= w - mx && p.Y >= my && p.Y <= h - my;
    }

    /// <summary>Whether the main camera's viewport point of the object lies strictly inside the screen (depth not tested).</summary>
    public static bool CheckIfObjectIsInCameraView(SceneObject obj)
    {
        var cam = SceneCamera.Main;
        if (cam == null)
        {
            Log.Error("CheckIfObjectIsInCameraView: there is no main camera");
            return false;
        }
        var v = cam.WorldToViewportPoint(obj.Transform.Position);
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }

    /// <summary>The world point under a screen point whose z is the distance in front of the camera.</summary>
    public static Vector3 GetScreenToWorldPos(SceneCamera cam, Vector3 screen_pos) => cam.ScreenToWorldPoint(screen_pos);

    /// <summary>Where the line of the camera ray through the screen point meets the ground plane y = 0 (the ray's origin when it runs parallel).</summary>
    public static Vector3 GetWorldPos(SceneCamera cam, Vector3 screenPos)
    {
        var ray = cam.ScreenPointToRay(screenPos);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return ray.Origin;
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
    }

    /// <summary>The screen point of the position as fractions of the screen width and height.</summary>
    public static void GetWorldToScreenPos(SceneCamera cam, Vector3 pos, out float x, out float y)
    {
        var p = cam.WorldToScreenPoint(pos);
        x = p.X / cam.PixelWidth;
        y = p.Y / cam.PixelHeight;
    }

    public static void GetWorldToViewPortPos(SceneCamera cam, Vector3 pos, out float x, out float y)
    {
        var v = cam.WorldToViewportPoint(pos);
        x = v.X;
        y = v.Y;
    }

    /// <summary>The pointer ray of the camera.</summary>
    public static Ray GetRay(SceneCamera cam) => cam.ScreenPointToRay(PointerPosition);

    public static Vector3 GetRayDirection(SceneCamera cam) => GetRay(cam).Direction;

    // ---- physics casts ----

    /// <summary>A ray cast along the pointer ray against the layer mask.</summary>
    public static bool Raycast(SceneCamera cam, int layer_mask, float max_distance, out RayHit hit) =>
        Physics.Raycast(GetRay(cam), out hit, max_distance, layer_mask);

    public static bool Raycast(Vector3 origin, Vector3 dir, int layer_mask, float max_distance, out RayHit hit) =>
        Physics.Raycast(origin, dir, out hit, max_distance, layer_mask);

    /// <summary>A ray cast along the camera ray through the given screen position.</summary>
    public static bool Raycast(SceneCamera cam, int layer_mask, float max_distance, Vector3 mouse_position, out RayHit hit) =>
        Physics.Raycast(cam.ScreenPointToRay(mouse_position), out hit, max_distance, layer_mask);

    /// <summary>A ray cast from <paramref name="origin"/> along the pointer ray's direction.</summary>
    public static bool Raycast(Vector3 origin, SceneCamera cam, int layer_mask, float max_distance, out RayHit hit) =>
        Physics.Raycast(origin, GetRayDirection(cam), out hit, max_distance, layer_mask);

    /// <summary>A ray cast along the pointer ray against the default layers.</summary>
    public static bool Raycast(SceneCamera cam, float max_distance, out RayHit hit) =>
        Physics.Raycast(GetRay(cam), out hit, max_distance);

    public static bool RaycastSphere(SceneCamera cam, float radius_meter, int layer_mask, float max_distance, out RayHit hit) =>
        Physics.SphereCast(GetRay(cam), radius_meter, out hit, max_distance, layer_mask);

    public static bool RaycastSphere(SceneCamera cam, float radius_meter, float max_distance, out RayHit hit) =>
        Physics.SphereCast(GetRay(cam), radius_meter, out hit, max_distance);

    public static bool RaycastSphere(Vector3 origin, Vector3 dir, float radius_meter, int layer_mask, float max_distance, out RayHit hit) =>
        Physics.SphereCast(origin, radius_meter, dir, out hit, max_distance, layer_mask);

    /// <summary>
    /// The pointer turned into a world point at the screen depth of the world origin, then a 2D cast from its x and y
    /// along (0, 1).
    /// </summary>
    public static bool Raycast2DClick(SceneCamera cam, float max_distance, int layer_mask, out RayHit2D rayhit2d)
    {
        float depth = cam.WorldToScreenPoint(Vector3.Zero).Z;
        var pointer = PointerPosition;
        var world = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, depth));
        return Physics.Raycast2D(new Vector2(world.X, world.Y), Vector2.UnitY, out rayhit2d, max_distance, layer_mask);
    }

    /// <summary>
    /// Launches an active pooled clone along the pointer ray: placed <paramref name="dist_offset_along_ray_meter"/> along
    /// it, unrotated, with the given local scale, a rigid body of mass 10 moving at <paramref name="speed"/> along the
    /// ray, and a <see cref="CLifeController"/> that ends it after <paramref name="life_time_sec"/>.
    /// </summary>
    public static SceneObject? SpawnAlongCameraView(SceneCamera cam, SceneObject src_obj, Vector3 local_scale, float dist_offset_along_ray_meter, float speed, float life_time_sec)
    {
        var ray = GetRay(cam);
        var obj = CloneFromPool(src_obj, true);
        if (obj == null) return null;
        Launch(obj, ray, local_scale, dist_offset_along_ray_meter, speed, life_time_sec);
        return obj;
    }

    /// <summary>As the other form, with a new built-in shape (and its matching collider) in place of the pooled clone.</summary>
    public static SceneObject SpawnAlongCameraView(SceneCamera cam, ShapeKind kind, Vector3 local_scale, float dist_offset_along_ray_meter, float speed, float life_time_sec)
    {
        var ray = GetRay(cam);
        var obj = CreateShape(kind);
        Launch(obj, ray, local_scale, dist_offset_along_ray_meter, speed, life_time_sec);
        return obj;
    }

    static void Launch(SceneObject obj, Ray ray, Vector3 local_scale, float dist, float speed, float life)
    {
        obj.Transform.SetPositionAndRotation(ray.GetPoint(dist), Quaternion.Identity);
        obj.Transform.LocalScale = local_scale;
        // A clone taken again from its pool may still carry the parts of an earlier launch.
        var body = obj.GetComponent<RigidBody>() ?? obj.AddComponent<RigidBody>();
        body.Mass = 10f;
        body.Velocity = ray.Direction * speed;
        var lifeController = obj.GetComponent<CLifeController>() ?? obj.AddComponent<CLifeController>();
        lifeController.LifeTimeSec = life;
    }

    static SceneObject CreateShape(ShapeKind kind)
    {
        var obj = new SceneObject(kind.ToString());
        obj.AddComponent<ShapeRenderer>().Shape = kind;
        switch (kind)
        {
            case ShapeKind.Box: obj.AddComponent<BoxCollider>(); break;
            case ShapeKind.Sphere: obj.AddComponent<SphereCollider>(); break;
            case ShapeKind.Capsule:
            case ShapeKind.Cylinder: obj.AddComponent<CapsuleCollider>(); break;
            default: obj.AddComponent<MeshBoundsCollider>().MeshBounds = new BoundingBox(Vector3.Zero, ShapeRenderer.UnitSize(kind)); break;
        }
        return obj;
    }

    // ---- materials ----

    /// <summary>Sets the named colour of the renderer's own material; nothing when the object or its renderer is missing.</summary>
    public static void SetShaderColorParam(SceneObject? obj, string param_name, Color val) => MaterialOf(obj)?.SetColor(param_name, val);

    public static void SetShaderFloatParams(SceneObject? obj, string param_name, float val) => MaterialOf(obj)?.SetFloat(param_name, val);

    /// <summary>Sets the named vector of the renderer's own material to (x, y, z, 0).</summary>
    public static void SetShaderVectorParams(SceneObject? obj, string param_name, Vector3 val) =>
        MaterialOf(obj)?.SetVector(param_name, new Vector4(val, 0f));

    static Material? MaterialOf(SceneObject? obj)
    {
        if (!SceneObject.Exists(obj)) return null;
        return obj!.GetComponent<Renderer>()?.Material;
    }

    // ---- canvas UI wiring ----

    /// <summary>The object's UI image shows the sprite "Textures/" + <paramref name="image_name"/>.</summary>
    public static void SetImageIcon(SceneObject obj, string image_name)
    {
        var image = obj.GetComponent<UiImage>();
        if (image == null)
        {
            Log.Error("SetImageIcon: " + obj.Name + " has no UI image");
            return;
        }
        image.Sprite = image_name;
    }

    /// <summary>Makes <paramref name="handler"/> the only listener of the click of the button on the object named <paramref name="button"/>.</summary>
    public static void AddButtonOnClick(string button, Action handler)
    {
        var obj = SceneObject.Find(button);
        if (obj == null)
        {
            Log.Info("Button Not Found: " + button);
            return;
        }
        AddButtonOnClick(ButtonOf(obj), handler);
    }

    public static void AddButtonOnClick(SceneObject? obj, Action handler)
    {
        if (obj == null)
        {
            Log.Info("AddButtonOnClick: SceneObject is null");
            return;
        }
        AddButtonOnClick(ButtonOf(obj), handler);
    }

    /// <summary>Replaces every listener of the button's click with <paramref name="handler"/>; a missing button is ignored.</summary>
    public static void AddButtonOnClick(UiButton? button, Action handler)
    {
        if (button == null) return;
        button.Clicked.RemoveAllListeners();
        button.Clicked.AddListener(handler);
    }

    public static void AddButtonOnClickWithArg(SceneObject? obj, ButtonClickArgDelegate deleg, int val)
    {
        if (obj == null)
        {
            Log.Info("AddButtonOnClick: SceneObject is null");
            return;
        }
        AddButtonOnClick(ButtonOf(obj), () => deleg(val));
    }

    static UiButton? ButtonOf(SceneObject obj)
    {
        var button = obj.GetComponent<UiButton>();
        if (button == null) Log.Error("AddButtonOnClick: " + obj.Name + " has no button");
        return button;
    }

    /// <summary>Adds <paramref name="handler"/> to the value changes of the toggle on the object named <paramref name="toggle"/>, keeping earlier listeners.</summary>
    public static void AddToggleHandler(string toggle, Action<bool> handler)
    {
        var t = SceneObject.Find(toggle)?.GetComponent<UiToggle>();
        if (t == null)
        {
            Log.Error("AddToggleHandler: no toggle named " + toggle);
            return;
        }
        t.ValueChanged.AddListener(handler);
    }
}
