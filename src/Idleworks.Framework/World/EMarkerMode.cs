namespace Idleworks.Framework.World;

/// <summary>Whether a marker takes goods into its entity or hands them out.</summary>
public enum EMarkerMode
{
    Input = 0,
    Output = 1,
}
