using System.Globalization;

// Usage: Idleworks.PrefsWriter <store path> <count>
// For each i: sets "int.i" = i, "float.i" = i + 0.25, "string.i" = "value i", then prints "ack i".
// The parent kills this process at an arbitrary point and checks that every acknowledged i was kept.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: Idleworks.PrefsWriter <store path> <count>");
    return 2;
}

using var store = new SqlitePreferenceStore(args[0]);
if (!store.IsPersistent) return 3;
Console.Out.WriteLine("ready");
for (int i = 0; i < count; i++)
{
    string n = i.ToString(CultureInfo.InvariantCulture);
    store.SetInt("int." + n, i);
    store.SetFloat("float." + n, i + 0.25f);
    store.SetString("string." + n, "value " + n);
    Console.Out.WriteLine("ack " + n);
}
return 0;
