namespace Idleworks.Framework.Foundation;

/// <summary>Jobs that count as done only all together.</summary>
public class CJobGroup
{
    public List<CJobBase> Jobs = new();

    public void AddToGroup(CJobBase job) => Jobs.Add(job);

    /// <summary>Reloads every member's saved count; false at the first member not yet complete. An empty group is complete.</summary>
    public bool GetIsCompleted()
    {
        for (int i = 0; i < Jobs.Count; i++)
        {
            var job = Jobs[i];
            job.Load();
            if (job.TotalCompleteCount < job.LoopCountForJobComplete) return false;
        }
        return true;
    }

    /// <summary>A group not complete as a whole is reset: every member's count goes back to 0 and is saved.</summary>
    public void CheckGroupedCompletion()
    {
        if (GetIsCompleted()) return;
        for (int i = 0; i < Jobs.Count; i++)
        {
            Jobs[i].TotalCompleteCount = 0;
            Jobs[i].Save();
        }
    }
}
