using System.Numerics;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// Base of everything the desktop view draws for an object. The model is headless: a renderer only says what to
/// draw and how it looks; the view reads it each frame. A disabled renderer, or one on an inactive object, is not drawn.
/// <para>
/// Materials follow the shared-versus-instance rule: <see cref="SharedMaterial"/> may be used by many renderers, and a
/// change to it shows on all of them. The first read of <see cref="Material"/> gives this renderer its own copy (which
/// then also becomes its shared material), so changes made through it show on this renderer only.
/// </para>
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Tint multiplied with the material's main colour; white leaves the material as it is.</summary>
    public Color Color = Color.White;

    /// <summary>The material drawn with (level data); null draws the plain "Standard" look in <see cref="Color"/>.</summary>
    public Material? SharedMaterial;

    Material? _instance;
    internal int _registryIndex = -1;

    /// <summary>
    /// This renderer's own material, made on first use as a copy of <see cref="SharedMaterial"/> (or of a default
    /// material when there is none). Setting it uses the given material as it is, as the shared one.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_instance == null || !ReferenceEquals(_instance, SharedMaterial))
            {
                _instance = SharedMaterial != null ? new Material(SharedMaterial) : new Material(Name + " (Instance)", instance: true);
                SharedMaterial = _instance;
            }
            return _instance;
        }
        set
        {
            SharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>True once this renderer has its own material copy in use.</summary>
    public bool HasMaterialInstance => _instance != null && ReferenceEquals(_instance, SharedMaterial);

    /// <summary>The colour the view draws with: <see cref="Color"/> times the material's main colour.</summary>
    public Color DrawColor => SharedMaterial == null ? Color : Color * SharedMaterial.Color;

    /// <summary>Bounds of what is drawn, in the object's local space (empty for renderers without a fixed shape).</summary>
    public virtual BoundingBox LocalBounds => new(Vector3.Zero, Vector3.Zero);

    /// <summary>World-space box around <see cref="LocalBounds"/> under the object's current pose.</summary>
    public BoundingBox Bounds
    {
        get
        {
            var local = LocalBounds;
            var m = Transform.LocalToWorld;
            var c = Vector3.Transform(local.Center, m);
            var e = local.Extents;
            // The extents of a transformed box are the absolute matrix times the local extents.
            var world = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new BoundingBox(c, world * 2f);
        }
    }

    /// <summary>Derived renderers that override this must call the base so that the view keeps finding them.</summary>
    protected internal override void OnEnabled() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Current.Remove(this);
}
