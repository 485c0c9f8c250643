using Tallgrass.Engine;

// Writes saves in a tight loop until killed: each save holds a counter and a payload derived from it,
// so a reader can tell a completed save from a torn one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tallgrass.PrefsProbe FILE");
    return 2;
}
var store = new PreferenceStore(args[0]);
int start = store.GetInt("counter");
for (int i = start + 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("payload", Payload(i));
    store.SetFloat("half", i / 2f);
    store.Flush();
    // Tell the test only after one save has completed, so a kill always has something to keep.
    if (i == start + 1)
    {
        Console.WriteLine("ready");
        Console.Out.Flush();
    }
}

static string Payload(int i) => string.Concat(Enumerable.Repeat($"{i:D8}-", 200));
