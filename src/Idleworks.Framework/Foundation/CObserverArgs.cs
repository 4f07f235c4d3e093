namespace Idleworks.Framework.Foundation;

/// <summary>
/// Payload of every event. Observers switch on <see cref="Key"/>, which the subject writes on publish,
/// so one observer can serve several keys and a payload may be published again under another key.
/// </summary>
public class CObserverArgs
{
    public int Key;
    public string StringVal = "";
    public int IntVal;
    public bool BoolVal;
    public object? ObjectVal;

    public int GetKey() => Key;
    public void SetKey(int key) => Key = key;
    public object? GetObject() => ObjectVal;
    public void SetObject(object? obj) => ObjectVal = obj;

    public virtual bool Contains(object obj) => false;
}
