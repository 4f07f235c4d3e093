namespace Idleworks.Engine.Navigation;

/// <summary>Outline of a walkable floor, an area volume or an obstacle, in the owner's local space.</summary>
public enum NavShape
{
    /// <summary>A box of the component's size, centred on its centre offset.</summary>
    Box,

    /// <summary>An upright cylinder of the component's radius and of the size's height.</summary>
    Cylinder,
}
