namespace Idleworks.Framework.World;

/// <summary>Direction of a marker-to-marker transfer.</summary>
public enum EMarkerTransferMode
{
    OutputToInput = 0,
    InputToOutput = 1,
}

/// <summary>A marker-transfer setting kept in level data.</summary>
public class CMarkerMarkerTransfer : Component
{
    public EMarkerTransferMode MarkerTransferMode = EMarkerTransferMode.InputToOutput;
}
