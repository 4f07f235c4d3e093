namespace Idleworks.Factory.Missions;

/// <summary>One row of the mission table: a mission day and its missions in the order they are shown.</summary>
[Serializable]
public class CDailyMissonContainer
{
    public int Day;
    public CProductSpecificMissionInfo[] Missions = Array.Empty<CProductSpecificMissionInfo>();

    public int GetDay() => Day;
    public CProductSpecificMissionInfo[] GetMissions() => Missions;
}
