namespace Idleworks.Framework.World;

/// <summary>Credits a daily-mission class when a money change of one currency meets its threshold.</summary>
[Serializable]
public class CMoneyTrigger
{
    public ECurrencyOperationMode TriggerMode;
    public int CurrencyType;
    public int CurrencyValue;
    public int MissionClassId;
}
