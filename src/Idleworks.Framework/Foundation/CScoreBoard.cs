
namespace Idleworks.Framework.Foundation;

public class CScoreBoardEntity
{
    public int ID;
    public string Name = "";
    public float CurrentScore;
}

/// <summary>The payload of <see cref="CGameSubjects.OnScoreBoardUpdated"/>: the board's own sorted list.</summary>
public class CScoreBoardObserverArg : CObserverArgs
{
    public List<CScoreBoardEntity> SortedScoreBoardEntities = new();
}

/// <summary>A ranked score board, highest score first; equal scores keep their registration order.</summary>
public class CScoreBoard : Component
{
    [NonSerialized] public List<CScoreBoardEntity>? ScoreBoardEntities;

    public void RegisterEntity(int id, string name, float current_score)
    {
        ScoreBoardEntities ??= new List<CScoreBoardEntity>();
        ScoreBoardEntities.Add(new CScoreBoardEntity { ID = id, Name = name, CurrentScore = current_score });
    }

    public void UpdateCurrentScore(int id, float current_score)
    {
        if (ScoreBoardEntities == null) return;
        foreach (var e in ScoreBoardEntities)
            if (e.ID == id) e.CurrentScore = current_score;
    }

    public void UpdateSortingOfScoreBoardList()
    {
        var list = ScoreBoardEntities;
        if (list == null || list.Count < 2) return;
        // Insertion sort: an entity passes another only with a strictly higher score, so ties keep their order.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].CurrentScore < item.CurrentScore)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        CSOA.Publish(CGameSubjects.OnScoreBoardUpdated, new CScoreBoardObserverArg { SortedScoreBoardEntities = list });
    }

    /// <summary>The 1-based place of the first entity with the id; -1 when it is not on the board.</summary>
    public int GetPlace(int id)
    {
        if (ScoreBoardEntities == null) return -1;
        for (int i = 0; i < ScoreBoardEntities.Count; i++)
            if (ScoreBoardEntities[i].ID == id) return i + 1;
        return -1;
    }
}
