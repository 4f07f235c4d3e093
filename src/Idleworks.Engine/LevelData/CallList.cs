namespace Idleworks.Engine.LevelData;

/// <summary>
/// An ordered list of calls set in level data (an event list or a button's click), written there as an array of
/// <see cref="CallTarget"/>s. <see cref="Invoke"/> makes them in order; one that throws is logged and the rest still run.
/// </summary>
public sealed class CallList
{
    public List<CallTarget> Calls = new();

    public int Count => Calls.Count;

    public void Add(CallTarget call) => Calls.Add(call);

    public void Invoke()
    {
        var calls = Calls;
        for (int i = 0; i < calls.Count; i++)
        {
            try { calls[i].Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "call " + calls[i].Describe()); }
        }
    }
}
