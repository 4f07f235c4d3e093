using System.Globalization;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Missions;

/// <summary>The factory's daily missions: the mission table, one row per day, filed in table order.</summary>
public class CProductSpecificMissionManager : CMissionManager
{
    public CDailyMissonContainer[] DailyMissions = Array.Empty<CDailyMissonContainer>();

    protected override void LoadMissionTables()
    {
        foreach (var row in DailyMissions)
        {
            if (row == null) continue;
            foreach (var mission in row.Missions)
                if (mission != null) FileMission(row.Day, mission);
        }
        // Days are looked up by their index: a gap would leave a day empty and the ones after it unreachable.
        for (int day = 0; day < GetDayCount(); day++)
            if (MissionDictByDay.GetItems(day) == null)
                Log.Error("level data: the mission table has no day " + day.ToString(CultureInfo.InvariantCulture) + "; days must be numbered 0, 1, 2 ...");
    }
}
